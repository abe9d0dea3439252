/*
 * Computes a finished level's coin reward from the colour match, pays it by a coin flight and then
 * loads the next level. Start sets the amount and shows either the multiplier offer or the claim
 * button. The offer ends in a watched video, a skip or a decline, and each of these brings up the
 * claim button. ClaimReward starts the flight, whose static Collector events count the shown
 * amount down and finally call LevelComplete, which schedules NextLevel.
 */
using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The success popup: pays the level's reward by a coin flight, offers to multiply it, then goes on.</summary>
public sealed class SuccessPopUp : Component
{
    public Text? rewardText;
    public Text? xRewardText;
    public Text? potionlevel;
    public int rewardValue;
    /// <summary>
    /// Before Start this is the highest multiplier that may be rolled; Start overwrites it with the
    /// rolled one, which _2XReward then applies.
    /// </summary>
    public int maxXReward = 2;
    public Button? _XRewardBUtton;
    public Button? claimButton;
    public Image? imgCoin;
    public GameObject? coin;
    public bool isTutorial;
    public int remainingCoin;

    protected override void Start()
    {
        Collector.OnCoinAdded += LevelComplete;
        Collector.OnCoinDeduct += UpdateRewardText;
        // Math.Max keeps the upper bound above the lower one even if the field was set below 2.
        maxXReward = Random.Range(2, Math.Max(2, maxXReward) + 1);
        int score = Gameplay.instance?.colorDifference ?? 0;
        // A match of 96 pays 96 * 10 - 900 = 60 coins, 100 pays 100 and 90 pays 0.
        rewardValue = score * 10 - 900;
        SetText(rewardText, rewardValue.ToString(CultureInfo.InvariantCulture));
        SetText(xRewardText, maxXReward.ToString(CultureInfo.InvariantCulture) + "X Reward");
        SetText(potionlevel, "Potion Match " + score.ToString(CultureInfo.InvariantCulture) + "%");
        _XRewardBUtton?.GameObject.SetActive(false);
        claimButton?.GameObject.SetActive(true);
        var ads = AdsManager.AdsM;
        // The tutorial gets neither offer nor interstitial, so isTutorial has to be set before
        // Start runs.
        if (ads != null && !isTutorial)
        {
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
        // The events are static and would keep calling a destroyed popup; removing a handler
        // LevelComplete already removed does nothing.
        Collector.OnCoinAdded -= LevelComplete;
        Collector.OnCoinDeduct -= UpdateRewardText;
    }

    private static void SetText(Text? t, string s) { if (t != null) t.Value = s; }

    public void ClaimReward()
    {
        // Set before the flight starts, because UpdateRewardText subtracts each deduction from it:
        // 60 less 10 shows 50.
        remainingCoin = rewardValue;
        var target = UiManager.instane?.currencyManager?.coinImage?.Transform;
        Collector.instance?.Collect(coin, imgCoin?.Transform, target, rewardValue);
        if (claimButton != null)
        {
            claimButton.Interactable = false;
            claimButton.Transform.TweenScale(Vector3.Zero, 0.5f);
        }
    }

    public void UpdateRewardText(int deductAmount)
    {
        remainingCoin -= deductAmount;
        SetText(rewardText, remainingCoin.ToString(CultureInfo.InvariantCulture));
    }

    public void LevelComplete()
    {
        // Unsubscribing first keeps a later coin flight from scheduling NextLevel a second time.
        Collector.OnCoinAdded -= LevelComplete;
        Collector.OnCoinDeduct -= UpdateRewardText;
        Invoke(nameof(NextLevel), 3f);
    }

    public void _2XRewardVideo()
    {
        bool shown = false;
        var ads = AdsManager.AdsM;
        if (ads != null && AdRewardManager.RM != null)
        {
            // The reward type and this popup are registered before the video is requested, so the
            // reward manager knows what to pay and to whom.
            AdRewardManager.RM.rewardType = AdRewardManager.RewardType._2XReward;
            AdRewardManager.RM.successPopUp = this;
            shown = ads.ShowRewardedVideo();
        }
        // Inside the authoring tool the reward is granted at once, unless an advertisement shows: its close pays it.
        if (Engine.App.IsEditor) { if (!shown) _2XReward(); }
        else if (!shown) AdsManager.SayNoVideo(Engine);
    }

    public void _2XReward()
    {
        // Changes the amount before it is claimed, as ClaimReward reads rewardValue: 80 with a
        // multiplier of 3 pays 240.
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
        // Interactable doubles as the "declined" flag, so a second press during the slide starts
        // no second tween.
        if (!_XRewardBUtton.Interactable) return; // declined already
        _XRewardBUtton.Interactable = false;
        var x2 = _XRewardBUtton;
        // Out of the offer the button is hidden, like every other way out of it, once it has slid away.
        x2.Transform.TweenLocalPositionY(-300f, 0.5f).WhenDone(() =>
        {
            x2.GameObject.SetActive(false);
            EnableClaimButton();
        });
    }

    public void EnableClaimButton()
    {
        if (claimButton == null) return;
        var p = claimButton.Transform.LocalPosition;
        // Starts the button at -300, keeping its x and z, so that it slides up to 0 when shown.
        claimButton.Transform.LocalPosition = new Vector3(p.X, -300f, p.Z);
        claimButton.GameObject.SetActive(true);
        claimButton.Transform.TweenLocalPositionY(0f, 0.5f);
    }

    public void NextLevel()
    {
        if (!BooleanParser.BoolParse(Engine.Prefs.GetInt(Constant.Tutorial, 0))) Engine.Prefs.SetInt(Constant.Tutorial, 1);
        LevelExit.NextLevelNumber(Engine);
        LoadingScreen.Request(Engine, 1);
        Engine.Prefs.SetInt(Constant.Data, 0);
    }
}
