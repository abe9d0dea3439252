/*
 * Trades a rewarded video for the current level. OnLevelSkipButton asks AdsManager for the video
 * and registers this component with AdRewardManager under the SkipLevel reward type; SkipLevel
 * moves the level number on, waits for the end of the frame and requests the load. When no video
 * shows, the editor skips at once and a player's build only says that there is none.
 */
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
        // Stays false without an ads manager, which then counts as no video.
        bool shown = false;
        var ads = AdsManager.AdsM;
        if (ads != null)
        {
            shown = ads.ShowRewardedVideo();
            if (AdRewardManager.RM != null)
            {
                AdRewardManager.RM.rewardType = AdRewardManager.RewardType.SkipLevel;
                AdRewardManager.RM.levelSkip = this;
            }
        }
        // Inside the authoring tool the level is skipped at once, unless an advertisement shows: its close skips it.
        if (Engine.App.IsEditor) { if (!shown) StartRoutine(SkipLevel()); }
        else if (!shown) AdsManager.SayNoVideo(Engine);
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
        // The object stays active for a second so the closing clip can play.
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
