using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Grants or withholds the reward that the asking popup registered, when the rewarded advertisement closes.</summary>
public sealed class AdRewardManager : Component
{
    public enum RewardType : int { None = 0, SkipLevel = 1, GetCoins = 2, _2XReward = 3 }

    public static AdRewardManager? RM;
    public RewardType rewardType;
    public LevelSkip? levelSkip;
    public SuccessPopUp? successPopUp;

    static AdRewardManager() => GameStatics.OnReset(() => RM = null);

    protected override void Awake()
    {
        if (RM == null || RM.IsDestroyed) RM = this;
    }

    public void RewardMananger(bool Rewardstate)
    {
        if (Rewardstate) Rewared();
        else OnRewardedVideoSkip();
        rewardType = RewardType.None;
    }

    public void Rewared()
    {
        switch (rewardType)
        {
            case RewardType.SkipLevel:
                if (levelSkip != null) StartRoutine(levelSkip.SkipLevel());
                break;
            case RewardType._2XReward:
                successPopUp?._2XReward();
                successPopUp?.OnSkipReward();
                break;
        }
    }

    public void OnRewardedVideoSkip()
    {
        switch (rewardType)
        {
            case RewardType.SkipLevel: levelSkip?.ClosePopUp(); break;
            case RewardType._2XReward: successPopUp?.OnSkipReward(); break;
        }
    }
}
