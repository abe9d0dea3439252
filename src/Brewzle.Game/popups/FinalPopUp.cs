/*
 * Serves two popups told apart by popUpType: enabling either one asks for an interstitial, but
 * only "fail" reports the lost level. Home, Restart and Next restore the time scale, request a
 * scene through the loading screen and store 1 or, for Next, 0 under Constant.Data. Resume stays
 * in the scene and hides the popup.
 */
using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The fail popup and, with another type, the pause popup: home, restart, next, resume.</summary>
public sealed class FinalPopUp : Component
{
    public Animator? animator;
    public string popUpType = "";

    protected override void OnEnable()
    {
        AdsManager.AdsM?.ShowInterstitial();
    }

    protected override void Start()
    {
        if (popUpType != "fail") return;
        // Without a Gameplay instance the failure is reported as level 1.
        int n = Gameplay.instance?.levelNumber ?? 1;
        var text = n.ToString(CultureInfo.InvariantCulture);
        InitCloudServices.CloudEvent("LevelFail", "LevelNumber", text);
        AnalyticsManager.LogProgress(ProgressEvent.Failed, text);
        SocialAnalytics.SocialLevelEvent(SocialEvent.Fail, n);
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        AudioManager.AM?.PlayClip(ClipType.Click);
        LoadingScreen.Request(Engine, LevelExit.CurrentScene(Engine));
        Engine.Prefs.SetInt(Constant.Data, 1);
    }

    /// <summary>
    /// Same exit as Home; what differs is the "Restart" flag, which a listener added earlier by
    /// FinalPopUpBuilder stores first.
    /// </summary>
    public void Restart() => Home();

    public void Next()
    {
        Time.TimeScale = 1f;
        AudioManager.AM?.PlayClip(ClipType.Click);
        LevelExit.NextLevelNumber(Engine);
        LoadingScreen.Request(Engine, 1);
        Engine.Prefs.SetInt(Constant.Data, 0);
    }

    public void Pause()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        GameObject.SetActive(true);
    }

    public void Resume()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        animator?.SetTrigger("DisablePopUp");
        // The object stays active for one second so the closing animation can play.
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
