using Brewzle.Game;
using Brewzle.Platform;

namespace Brewzle.Tests.Ads;

/// <summary>A numbered level of the real game with the ads manager object switched on, as the kit's bridge does it.</summary>
internal static class AdsRig
{
    public const string Banner = "unit-banner", Interstitial = "unit-interstitial", Rewarded = "unit-rewarded";

    /// <summary>The identifiers the bridge would have stored.</summary>
    public static void Ids(IPrefs p)
    {
        p.SetString("AndriodBanner", Banner);
        p.SetString("AndriodInterstitial", Interstitial);
        p.SetString("AndroidRewarded", Rewarded);
    }

    /// <summary>
    /// Level <paramref name="level"/> in play with the ads manager made and switched on at game time 0 (before the
    /// first scene), past the tutorial unless <paramref name="tutorialDone"/> is false.
    /// </summary>
    public static GameDriver Level(int level = 3, AdNetworkMode mode = AdNetworkMode.Fill, bool editor = false, bool tutorialDone = true,
        Action<IPrefs>? more = null, int seed = 7, bool manager = true, Action<Engine>? setup = null)
    {
        var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            Seed = seed,
            FirstScene = 1,
            IsEditor = editor,
            Ads = mode,
            BeforeFirstScene = e =>
            {
                var p = e.Prefs;
                p.SetInt("ConsentPopUp", 1);
                p.SetInt("Tutorial", tutorialDone ? 1 : 0);
                p.SetInt("LevelNumber", level);
                p.SetInt("Restart", 1);
                Ids(p);
                more?.Invoke(p);
                if (manager) AdsSetup.CreateManager(e, active: true);
                setup?.Invoke(e);
            },
        });
        d.Step(2);
        return d;
    }

    public static MediationAdsScript Script(this GameDriver d) => AdsManager.AdsM!.mediationScript!;

    /// <summary>Steps until a rewarded advertisement and an interstitial are loaded (about 6 s: start-up, the first check, the load).</summary>
    public static void UntilLoaded(this GameDriver d)
    {
        var s = d.Script();
        Assert.True(d.RunUntil(() => s.HasSRewardedVideo() && s.InterstitialLoaded(), 60 * 10), "the advertisements did not load");
    }

    public static AdCard? Card(this GameDriver d) => d.Engine.Ads?.Card;

    /// <summary>The success popup of the level with the given match score, started.</summary>
    public static SuccessPopUp OpenSuccess(this GameDriver d, int score = 100)
    {
        Gameplay.instance!.colorDifference = score;
        var popup = UiManager.instane!.successPopUp!;
        popup.GameObject.SetActive(true);
        d.Step();
        d.StepSeconds(0.6f); // the card grows in
        return popup;
    }

    /// <summary>Lets the rewarded card run to its reward.</summary>
    public static void WatchToTheEnd(this GameDriver d)
    {
        Assert.True(d.Card() is { IsRewarded: true }, "no rewarded card shows");
        d.StepSeconds(AdNetwork.RewardedSeconds + 0.1f);
        Assert.True(d.Card()!.Earned);
    }

    /// <summary>Closes the card with its button and waits for its close to reach the game.</summary>
    public static void CloseCard(this GameDriver d)
    {
        Assert.True(d.PressButton("AdCloseButton"), "no close button on the card");
        Assert.Null(d.Card());
        d.Step();
    }

    public static int Count(this Log log, string line) => log.Lines.Count(l => l == line);
}
