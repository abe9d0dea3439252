/*
 * Gives one outline colour to the spawners it finds and to the effect camera's background, and a
 * sorting order to the effect quad. Both setters call Initialize first, which finds or creates the
 * host object and stores its component in instance. That component then keeps the camera and quad
 * once they have been found by name.
 */
using Brewzle.Platform;

namespace Rillo;

/// <summary>
/// The hidden manager that spreads the liquid's outline colour to every spawner and the effect camera, and the
/// sorting order to the effect quad. One instance per scene, made on first use.
/// </summary>
public sealed class MultiColorManager : Component
{
    public static MultiColorManager? instance;
    private Camera? fresnelCamera;
    private ResizeQuadEffectController? quadEffect;

    static MultiColorManager() => Brewzle.Game.GameStatics.OnReset(() => instance = null);

    /// <summary>
    /// The static can still refer to a component whose object has been destroyed, so null alone
    /// isn't enough.
    /// </summary>
    private static bool IsEmpty(MultiColorManager? m) => m == null || m.IsDestroyed;

    public static void Initialize(Engine engine, Colour c)
    {
        if (!IsEmpty(instance)) return;
        var host = engine.Find("Rillo_MultiColorManager");
        if (host == null)
        {
            // No host has the expected name, so managers found on other objects are removed before
            // the new one is made.
            foreach (var old in engine.FindObjectsOfType<MultiColorManager>(includeInactive: true))
                engine.DestroyImmediate(old.GameObject);
            host = engine.CreateObject("Rillo_MultiColorManager");
            instance = host.AddComponent<MultiColorManager>();
        }
        else instance = host.GetComponent<MultiColorManager>() ?? host.AddComponent<MultiColorManager>();
    }

    public static void SetFresnelColor(Engine engine, Colour StrokeColor)
    {
        Initialize(engine, StrokeColor);
        var m = instance!;
        m.fresnelCamera ??= engine.Find("1-EffectCamera")?.GetComponent<Camera>();
        foreach (var s in engine.FindObjectsOfType<Rillo_Spawner>()) s.StrokeColor = StrokeColor;
        // The background takes the colour but keeps alpha 0, whatever alpha StrokeColor has.
        if (m.fresnelCamera != null) m.fresnelCamera.BackgroundColor = new Colour(StrokeColor.r, StrokeColor.g, StrokeColor.b, 0f);
    }

    public static void SetSorting(Engine engine, int sortingID)
    {
        Initialize(engine, Colour.White);
        var m = instance!;
        m.quadEffect ??= engine.Find("EffectQuad")?.GetComponent<ResizeQuadEffectController>();
        m.quadEffect?.SetSorting(sortingID);
    }
}
