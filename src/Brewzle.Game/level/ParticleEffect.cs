using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>A burst whose particles start in a given colour and darken to black over their life.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleBurst? myParticleSystem;
    public Gradient? colorModule;
    public Gradient? ourGradient;

    public void SetParticleColor(Colour colorVaue)
    {
        GameObject.SetActive(true);
        if (myParticleSystem == null) return;
        colorModule = myParticleSystem.ColorOverLifetime;
        ourGradient = new Gradient(
            new[] { new GradientColorKey(colorVaue, 0f), new GradientColorKey(Colour.Black, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        myParticleSystem.ColorOverLifetime = ourGradient;
        myParticleSystem.Play();
    }
}
