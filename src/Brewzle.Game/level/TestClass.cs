/*
 * Paints an image each frame with the colour that three sliders give as hue, saturation and value,
 * after Start has set the sliders to run from 0 to 1.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Developer aid: colours an image from hue, saturation and value sliders.</summary>
public sealed class TestClass : Component
{
    public float m_Hue, m_Saturation, m_Value;
    public Slider? m_SliderHue, m_SliderSaturation, m_SliderValue;
    public Image? m_Renderer;

    protected override void Start()
    {
        foreach (var s in new[] { m_SliderHue, m_SliderSaturation, m_SliderValue })
            if (s != null) { s.MinValue = 0f; s.MaxValue = 1f; }
    }

    protected override void Update()
    {
        // A missing slider leaves its field unchanged, so that channel can be set directly.
        m_Hue = m_SliderHue?.Value ?? m_Hue;
        m_Saturation = m_SliderSaturation?.Value ?? m_Saturation;
        m_Value = m_SliderValue?.Value ?? m_Value;
        if (m_Renderer != null) m_Renderer.Color = Colour.HSVToRGB(m_Hue, m_Saturation, m_Value);
    }
}
