using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The coin offer: a fixed number of coins for a rewarded advertisement watched to its end. It opens from its menu
/// button and from the shop when a pot is too dear; a watched video pays the offer by a coin flight whose figure
/// counts down to 0, and the offer closes itself one second into the flight. Closed, or the video closed early, it
/// pays nothing. It can be opened again and pays again each time.
/// </summary>
public sealed class GetMoreCoin : Component
{
    public int coinReward = 100;
    public Text? txtCoinReward;
    public Image? imgCoin;
    public GameObject? coin;
    public Animator? animator;
    public int remainingCoin;

    /// <summary>The watch-video button: it takes no presses while the offer is being paid.</summary>
    public Button? watchButton;

    /// <summary>Whether the offer's coins are on their way (the reward was granted since it opened).</summary>
    public bool IsPaying { get; private set; }

    /// <summary>Makes the coin offer active or inactive: how the menu and the shop open it.</summary>
    public void SetActive(bool state) => GameObject.SetActive(state);

    /// <summary>The menu's button: the click, then the offer opens.</summary>
    public void Open()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        SetActive(true);
    }

    protected override void OnEnable()
    {
        IsPaying = false;
        if (watchButton != null) watchButton.Interactable = true;
        SetText("X" + coinReward.ToString(CultureInfo.InvariantCulture));
        remainingCoin = coinReward;
        Unsubscribe();
        Collector.OnCoinAdded += Close;
        Collector.OnCoinDeduct += UpdateRewardText;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        Collector.OnCoinAdded -= Close;
        Collector.OnCoinDeduct -= UpdateRewardText;
    }

    public void WatchVideoButton()
    {
        Log.Info("WatchVideoButton");
        AudioManager.AM?.PlayClip(ClipType.Click);
        if (IsPaying) return;
        bool shown = false;
        var ads = AdsManager.AdsM;
        if (ads != null && AdRewardManager.RM is { IsDestroyed: false } rm)
        {
            rm.rewardType = AdRewardManager.RewardType.GetCoins;
            rm.getMoreCoin = this;
            shown = ads.ShowRewardedVideo();
        }
        // Inside the authoring tool the offer pays at once, unless an advertisement shows: its close pays it.
        if (Engine.App.IsEditor)
        {
            if (!shown)
            {
                Log.Info("WatchVideoButton: inside the authoring tool, the offer is paid without a video");
                CollectReward();
            }
        }
        else if (!shown) AdsManager.SayNoVideo(Engine);
    }

    /// <summary>Pays the offer: a coin flight of exactly <see cref="coinReward"/> from the popup's coin to the counter.</summary>
    public void CollectReward()
    {
        if (IsPaying) return;
        IsPaying = true;
        if (watchButton != null) watchButton.Interactable = false;
        var collector = Collector.instance;
        if (collector == null || collector.IsDestroyed)
        {
            Log.Error("GetMoreCoin: no coin collector; the offer is credited without a flight");
            CurrencyManager.CM?.SetCoin(coinReward);
            UpdateRewardText(coinReward);
            Close();
            return;
        }
        collector.Collect(coin, imgCoin?.Transform, UiManager.instane?.currencyManager?.coinImage?.Transform, coinReward);
    }

    public void UpdateRewardText(int deductAmount)
    {
        remainingCoin -= deductAmount;
        SetText(remainingCoin.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The close button; also the end of the offer's coin flight and the early close of its video.</summary>
    public void Close()
    {
        Unsubscribe();
        if (!GameObject.ActiveInHierarchy) return;
        animator?.SetTrigger("DisablePopUp");
        CancelInvoke(nameof(DisablePOpUp));
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);

    private void SetText(string s)
    {
        if (txtCoinReward != null) txtCoinReward.Value = s;
    }
}
