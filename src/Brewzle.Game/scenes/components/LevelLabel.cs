using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Shows the level's number on the top bar.</summary>
public sealed class LevelLabel : Component
{
    public string prefix = "Level ";

    protected override void Start()
    {
        var t = GetComponent<Text>();
        if (t == null) return;
        // The stored level: the level controller may not have read it yet, or be the last scene's.
        int n = StoredProgress.Level(Engine.Prefs);
        t.Value = prefix == "Tutorial" ? "Tutorial" : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
