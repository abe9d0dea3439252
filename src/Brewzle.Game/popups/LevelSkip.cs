using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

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
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
