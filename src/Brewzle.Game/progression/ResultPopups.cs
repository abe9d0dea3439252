/*
 * Handles the ways out of a level: failing or pausing, completing it for coins, and skipping it
 * for an advertisement. The popups share LevelExit, which advances the level number in both the
 * running game and the stored settings; each exit also requests a scene and stores Constant.Data.
 * On success, control passes from ClaimReward to the coin collector, whose static events count the
 * reward down and then schedule NextLevel. The closing animations and that last step rely on
 * delayed calls made by method name.
 */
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
        // The running game's number wins over the stored one; with 7 in play, 8 goes to both
        // places, so they agree when the next scene reads either.
        int next = StoredProgress.NextLevel(gp?.levelNumber ?? StoredProgress.Level(engine.Prefs));
        if (gp != null) gp.levelNumber = next;
        engine.Prefs.SetInt(Constant.LevelNumber, next);
    }

    /// <summary>
    /// With no active scene this falls back to index 1, the one the advancing exits request.
    /// </summary>
    public static int CurrentScene(Engine engine) => engine.Scenes.Active?.BuildIndex ?? 1;

    public static string LevelText() => (Gameplay.instance?.levelNumber ?? 1).ToString(CultureInfo.InvariantCulture);
}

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
        // Other popup types stop here, so opening the pause popup is not reported as a failed
        // level.
        if (popUpType != "fail") return;
        int n = Gameplay.instance?.levelNumber ?? 1;
        var text = n.ToString(CultureInfo.InvariantCulture);
        InitCloudServices.CloudEvent("LevelFail", "LevelNumber", text);
        AnalyticsManager.LogProgress(ProgressEvent.Failed, text);
        SocialAnalytics.SocialLevelEvent(SocialEvent.Fail, n);
    }

    public void Home()
    {
        // Time scale is global, so a pause left in force would carry over into the requested
        // scene.
        Time.TimeScale = 1f;
        AudioManager.AM?.PlayClip(ClipType.Click);
        LoadingScreen.Request(Engine, LevelExit.CurrentScene(Engine));
        // Leaving without advancing stores 1; the exits that advance the level store 0.
        Engine.Prefs.SetInt(Constant.Data, 1);
    }

    /// <summary>
    /// Requests the active scene again with the level number untouched, exactly as Home does.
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
        // The object stays active for another second so the closing animation can play; hiding it
        // at once would cut that off.
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}

/// <summary>The success popup: pays the level's reward by a coin flight, offers to multiply it, then goes on.</summary>
public sealed class SuccessPopUp : Component
{
    public Text? rewardText;
    public Text? xRewardText;
    public Text? potionlevel;
    public int rewardValue;
    public int maxXReward = 2;
    public Button? _XRewardBUtton;
    public Button? claimButton;
    public Image? imgCoin;
    public GameObject? coin;
    public bool isTutorial;
    public int remainingCoin;

    protected override void Start()
    {
        // These events are static and outlive the popup, so each subscription needs its removal in
        // OnDestroy.
        Collector.OnCoinAdded += LevelComplete;
        Collector.OnCoinDeduct += UpdateRewardText;
        // Math.Max keeps the upper argument at 3 or more, so a configured value below 2 cannot
        // invert the range. The draw replaces the configured maximum, and both the label and
        // _2XReward then use it.
        maxXReward = Random.Range(2, Math.Max(2, maxXReward) + 1);
        int score = Gameplay.instance?.colorDifference ?? 0;
        // A score of 95 pays 50 coins, and a score of 90 pays 0.
        rewardValue = score * 10 - 900;
        SetText(rewardText, rewardValue.ToString(CultureInfo.InvariantCulture));
        SetText(xRewardText, maxXReward.ToString(CultureInfo.InvariantCulture) + "X Reward");
        SetText(potionlevel, "Potion Match " + score.ToString(CultureInfo.InvariantCulture) + "%");
        _XRewardBUtton?.GameObject.SetActive(false);
        claimButton?.GameObject.SetActive(true);
        var ads = AdsManager.AdsM;
        // In the tutorial, or without an ads manager, the plain claim button set just above stays.
        if (ads != null && !isTutorial)
        {
            // With a video ready the claim button is hidden until the offer is settled: _2XReward,
            // OnSkipReward and DisableXRewardButton each bring it back.
            if (ads.HasRewardedVideo())
            {
                _XRewardBUtton?.GameObject.SetActive(true);
                claimButton?.GameObject.SetActive(false);
            }
            else
            {
                ads.ShowInterstitial();
                _XRewardBUtton?.GameObject.SetActive(false);
                claimButton?.GameObject.SetActive(true);
            }
        }
        int n = Gameplay.instance?.levelNumber ?? 1;
        var text = n.ToString(CultureInfo.InvariantCulture);
        InitCloudServices.CloudEvent("LevelComplete", "LevelNumber", text);
        AnalyticsManager.LogProgress(ProgressEvent.Completed, text);
        SocialAnalytics.SocialLevelEvent(SocialEvent.Complete, n);
    }

    protected override void OnDestroy()
    {
        // Removing a handler that LevelComplete has already removed does nothing, so both may run.
        Collector.OnCoinAdded -= LevelComplete;
        Collector.OnCoinDeduct -= UpdateRewardText;
    }

    private static void SetText(Text? t, string s) { if (t != null) t.Value = s; }

    public void ClaimReward()
    {
        // Set before the flight starts, because UpdateRewardText subtracts from it as coins leave.
        remainingCoin = rewardValue;
        var target = UiManager.instane?.currencyManager?.coinImage?.Transform;
        Collector.instance?.Collect(coin, imgCoin?.Transform, target, rewardValue);
        if (claimButton != null)
        {
            // Blocks a second press while the button shrinks, which would start another payout.
            claimButton.Interactable = false;
            claimButton.Transform.TweenScale(Vector3.Zero, 0.5f);
        }
    }

    public void UpdateRewardText(int deductAmount)
    {
        // With 50 to pay, a deduction of 10 shows 40; rewardValue itself keeps the full sum.
        remainingCoin -= deductAmount;
        SetText(rewardText, remainingCoin.ToString(CultureInfo.InvariantCulture));
    }

    public void LevelComplete()
    {
        // Unsubscribing first means further coin events cannot schedule NextLevel again and
        // advance the level twice.
        Collector.OnCoinAdded -= LevelComplete;
        Collector.OnCoinDeduct -= UpdateRewardText;
        Invoke(nameof(NextLevel), 3f);
    }

    public void _2XRewardVideo()
    {
        var ads = AdsManager.AdsM;
        if (ads != null && AdRewardManager.RM != null)
        {
            // The reward type and this popup are recorded before the video is asked for, so they
            // are in place by the time it can end.
            AdRewardManager.RM.rewardType = AdRewardManager.RewardType._2XReward;
            AdRewardManager.RM.successPopUp = this;
            ads.ShowRewardedVideo();
        }
        // In the editor the reward is granted directly, without waiting for a video.
        if (Engine.App.IsEditor) _2XReward();
    }

    public void _2XReward()
    {
        // Must run before ClaimReward, which reads rewardValue: 50 with a draw of 3 becomes 150.
        rewardValue *= maxXReward;
        SetText(rewardText, rewardValue.ToString(CultureInfo.InvariantCulture));
        _XRewardBUtton?.GameObject.SetActive(false);
        EnableClaimButton();
    }

    public void OnSkipReward()
    {
        _XRewardBUtton?.GameObject.SetActive(false);
        claimButton?.GameObject.SetActive(true);
    }

    public void DisableXRewardButton()
    {
        if (_XRewardBUtton == null) { EnableClaimButton(); return; }
        _XRewardBUtton.Interactable = false;
        // The claim button appears only once this slide ends, rising from the same height of -300,
        // so the two seem to swap places.
        _XRewardBUtton.Transform.TweenLocalPositionY(-300f, 0.5f).WhenDone(EnableClaimButton);
    }

    public void EnableClaimButton()
    {
        if (claimButton == null) return;
        var p = claimButton.Transform.LocalPosition;
        // Only the height changes; x and z keep the scene's layout.
        claimButton.Transform.LocalPosition = new Vector3(p.X, -300f, p.Z);
        claimButton.GameObject.SetActive(true);
        claimButton.Transform.TweenLocalPositionY(0f, 0.5f);
    }

    public void NextLevel()
    {
        // The first completed level marks the tutorial as done; later ones find the flag set and
        // skip the write.
        if (!BooleanParser.BoolParse(Engine.Prefs.GetInt(Constant.Tutorial, 0))) Engine.Prefs.SetInt(Constant.Tutorial, 1);
        LevelExit.NextLevelNumber(Engine);
        LoadingScreen.Request(Engine, 1);
        Engine.Prefs.SetInt(Constant.Data, 0);
    }
}

/// <summary>Skips the current level in exchange for a rewarded advertisement.</summary>
public sealed class LevelSkip : Component
{
    public Animator? animator;

    public void EnableLevelSkipPopUp()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        GameObject.SetActive(true);
    }

    public void OnLevelSkipButton()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        var ads = AdsManager.AdsM;
        if (ads != null)
        {
            ads.ShowRewardedVideo();
            if (AdRewardManager.RM != null)
            {
                AdRewardManager.RM.rewardType = AdRewardManager.RewardType.SkipLevel;
                AdRewardManager.RM.levelSkip = this;
            }
        }
        if (Engine.App.IsEditor) StartRoutine(SkipLevel());
    }

    /// <summary>
    /// As an iterator it does nothing when merely called; it has to be started with StartRoutine.
    /// The new level number is stored a frame before the scene is requested.
    /// </summary>
    public IEnumerator<Wait> SkipLevel()
    {
        LevelExit.NextLevelNumber(Engine);
        yield return Wait.EndOfFrame;
        LoadingScreen.Request(Engine, 1);
        Engine.Prefs.SetInt(Constant.Data, 0);
    }

    public void ClosePopUp()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        animator?.SetTrigger("DisablePopUp");
        // The delay leaves the popup active while its closing animation plays.
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
