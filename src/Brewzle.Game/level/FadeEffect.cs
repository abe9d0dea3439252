using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The screen fade: opaque black at once, then clear over 1 s.</summary>
public sealed class FadeEffect : Component
{
    public static FadeEffect? instance;
    public Image? image;

    static FadeEffect() => GameStatics.OnReset(() => instance = null);

    protected override void Awake() => instance = this;

    public void FadeOut()
    {
        if (image == null) return;
        image.Color = Colour.Black;
        image.TweenColour(new Colour(0, 0, 0, 0), 1f);
    }
}
