using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Writes of the stored keys when a level is left.</summary>
internal static class LevelExit
{
    /// <summary>levelNumber := levelNumber + 1 (held at the top of the range), then stored under "LevelNumber".</summary>
    public static void NextLevelNumber(Engine engine)
    {
        var gp = Gameplay.instance;
        int next = StoredProgress.NextLevel(gp?.levelNumber ?? StoredProgress.Level(engine.Prefs));
        if (gp != null) gp.levelNumber = next;
        engine.Prefs.SetInt(Constant.LevelNumber, next);
    }

    public static int CurrentScene(Engine engine) => engine.Scenes.Active?.BuildIndex ?? 1;

    public static string LevelText() => (Gameplay.instance?.levelNumber ?? 1).ToString(CultureInfo.InvariantCulture);
}
