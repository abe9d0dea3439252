using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// Grants or withholds the reward that the asking screen registered, when the rewarded advertisement closes. A
/// screen registers its reward type and itself, then asks <see cref="AdsManager.ShowRewardedVideo"/>; it lives on
/// the ads manager object, so a dispatch finds it after any scene load.
/// <para>
/// A close settles a reward only for the request the facade showed: a request that was refused drops its
/// registration at the end of its frame (both orders of asking and registering happen within it), and an
/// advertisement shown by any other path closes without paying.
/// </para>
/// </summary>
public sealed class AdRewardManager : Component
{
    public enum RewardType : int { None = 0, SkipLevel = 1, GetCoins = 2, _2XReward = 3 }

    public static AdRewardManager? RM;
    public RewardType rewardType;
    public LevelSkip? levelSkip;
    public GetMoreCoin? getMoreCoin;
    public SuccessPopUp? successPopUp;

    /// <summary>The facade showed a rewarded advertisement for the registered request, and it has not closed yet.</summary>
    private bool _requestShown;
    private bool _dropQueued;

    static AdRewardManager() => GameStatics.OnReset(() => RM = null);

    protected override void Awake()
    {
        if (RM == null || RM.IsDestroyed) RM = this;
    }

    /// <summary>Whether a request is waiting for its advertisement to close.</summary>
    public bool RequestPending => _requestShown;

    /// <summary>The facade showed a rewarded advertisement for the screen that asked.</summary>
    internal void RequestShown() => _requestShown = true;

    /// <summary>The facade refused a request: its registration goes at the end of the frame.</summary>
    internal void RequestRefused()
    {
        if (_requestShown || _dropQueued) return;
        _dropQueued = true;
        StartRoutine(DropRefused());
    }

    private IEnumerator<Wait> DropRefused()
    {
        yield return Wait.EndOfFrame;
        _dropQueued = false;
        if (_requestShown) yield break;
        rewardType = RewardType.None;
        levelSkip = null;
        getMoreCoin = null;
        successPopUp = null;
    }

    /// <summary>The advertisement the facade showed could not be shown after all: nothing will close for it.</summary>
    internal void ShowFailed() => _requestShown = false;

    /// <summary>A rewarded advertisement closed; <paramref name="Rewardstate"/> is true when the reward was earned.</summary>
    public void RewardMananger(bool Rewardstate)
    {
        if (!_requestShown)
        {
            if (rewardType != RewardType.None)
                Log.Info($"A rewarded advertisement closed that no request of the game showed: {rewardType} is not settled");
            rewardType = RewardType.None;
            return;
        }
        _requestShown = false;
        if (Rewardstate) Rewared();
        else OnRewardedVideoSkip();
        rewardType = RewardType.None;
    }

    public void Rewared()
    {
        switch (rewardType)
        {
            case RewardType.SkipLevel:
                if (Live(levelSkip)) StartRoutine(levelSkip!.SkipLevel());
                break;
            case RewardType.GetCoins:
                if (Live(getMoreCoin)) getMoreCoin!.CollectReward();
                break;
            case RewardType._2XReward:
                if (Live(successPopUp))
                {
                    successPopUp!._2XReward();
                    successPopUp.OnSkipReward();
                }
                break;
        }
    }

    public void OnRewardedVideoSkip()
    {
        switch (rewardType)
        {
            case RewardType.SkipLevel: if (Live(levelSkip)) levelSkip!.ClosePopUp(); break;
            case RewardType.GetCoins: if (Live(getMoreCoin)) getMoreCoin!.Close(); break;
            case RewardType._2XReward: if (Live(successPopUp)) successPopUp!.OnSkipReward(); break;
        }
    }

    /// <summary>Whether the registered screen is still there; one that is gone is logged and skipped.</summary>
    private bool Live(object? screen)
    {
        if (screen != null && screen is not Component { IsDestroyed: true }) return true;
        Log.Warning($"The screen that asked for the {rewardType} reward is gone; nothing to settle");
        return false;
    }
}

/// <summary>A component without fields or behaviour; it may stand in a scene and does nothing.</summary>
public sealed class RewardManager : Component
{
}
