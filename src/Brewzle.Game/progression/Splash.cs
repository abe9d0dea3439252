using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The splash step: 2 s after it is enabled, loads the tutorial until it is done, else the main scene.</summary>
public sealed class Splash : Component
{
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartRoutine(Delay_());
    }

    public IEnumerator<Wait> Delay_()
    {
        yield return Wait.Seconds(2f);
        int target = BooleanParser.BoolParse(Engine.Prefs.GetInt(Constant.Tutorial, 0)) ? 1 : 2;
        LoadingScreen.Request(Engine, target);
    }
}
