using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

#pragma warning disable CS8981 // the developer aid keeps its lower-case name
/// <summary>Developer aid: while <see cref="TakeAShot"/> is on, each press of the space key saves a capture at twice the screen's size.</summary>
public sealed class screenshot : Component, IKeyUser
{
    public bool TakeAShot;

    /// <summary>Space is the aid's own while it is on.</summary>
    public bool UsesKey(Key key) => key == Key.Space && TakeAShot;

    protected override void Update()
    {
        if (!TakeAShot || !Engine.Input.GetKeyDown(Key.Space)) return;
        var name = "shot_" + Time.Time.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        Engine.Rendering.RequestCapture(Path.Combine(Engine.App.PersistentDataPath, "screenshots", name), 2);
    }
}
#pragma warning restore CS8981
