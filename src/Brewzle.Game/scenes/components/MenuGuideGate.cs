using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Opens the menu guide on the first visit of the menu after the tutorial. It looks once, late in the scene's first
/// frame, after the scene has chosen between the menu and the level: a restart straight into the level shows no guide.
/// </summary>
public sealed class MenuGuideGate : Component
{
    public GameObject? guide;

    protected override void LateUpdate()
    {
        Enabled = false;
        if (guide != null && Engine.Prefs.GetInt(Constant.LevelNumber, 1) == 2 && BooleanParser.BoolParse(Engine.Prefs.GetInt(Constant.Tutorial, 0)))
            guide.SetActive(true);
    }
}
