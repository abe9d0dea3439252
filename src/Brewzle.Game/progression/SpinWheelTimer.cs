using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The menu's spin button: the time left until the next spin as "hh : mm : ss", or "Ready" with the alert badge
/// when a spin is available; only then does it take presses, and it opens the wheel screen.
/// </summary>
public sealed class SpinWheelTimer : Component
{
    public Text? txtTimer;
    public Button? btnSpin;
    public GameObject? alert;
    public int hour, mint, sec;
    public bool isTimeActive;

    protected override void Start()
    {
        AwayTimeSystem.OnTimeComplete += OnTimeComplete;
        AwayTimeSystem.OnUpdateTime += UpdateTime;
        if (btnSpin != null) btnSpin.Interactable = false;
        if (AwayTimeSystem.instance is { } timer) timer.InitTimeSystem();
        else Log.Error("SpinWheelTimer: there is no away-time system; the spin timer does not run");
    }

    protected override void OnDestroy()
    {
        AwayTimeSystem.OnTimeComplete -= OnTimeComplete;
        AwayTimeSystem.OnUpdateTime -= UpdateTime;
    }

    public void UpdateTime()
    {
        AwayTimeSystem.instance?.SetTimeValus(out hour, out mint, out sec);
        if (txtTimer != null) txtTimer.Value = $"{Two(hour)} : {Two(mint)} : {Two(sec)}";
        if (!isTimeActive)
        {
            isTimeActive = true;
            alert?.SetActive(false);
            if (btnSpin != null) btnSpin.Interactable = false;
        }
    }

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    public void OnTimeComplete()
    {
        if (txtTimer != null) txtTimer.Value = "Ready";
        if (btnSpin != null) btnSpin.Interactable = true;
        alert?.SetActive(true);
        isTimeActive = false;
    }

    public void EnableSpinWheelScreen()
    {
        var screen = UiManager.instane?.spinWheelScreen;
        if (screen == null) { Log.Error("SpinWheelTimer: the main scene has no wheel screen"); return; }
        screen.GameObject.SetActive(true);
        FadeEffect.instance?.FadeOut();
    }
}
