using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>One prize sector of the wheel: its picture on the wheel, its coin label and its base prize.</summary>
public struct Reward
{
    /// <summary>The sector's picture on the wheel; the prize display shows it when the sector wins.</summary>
    public Image? imgSprite;
    public Text? txtReward;
    /// <summary>The base prize in coins, multiplied by the spin's multiplier.</summary>
    public int rewardValue;
}
