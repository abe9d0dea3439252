/*
 * Builds popups in code, each from the same Shell: a dimmer, a dialog picture with its pop
 * animations, and a root left inactive until something activates it. Each public method then adds
 * the behaviour component to the root, creates texts and buttons that call its methods, and
 * returns that component. The component comes before the buttons because they need its methods as
 * handlers, while references to the finished objects are assigned to its fields afterwards.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The result popups, the pause and level-skip popups and the rating popup, each an inactive object under a canvas.</summary>
public static class Popups
{
    /// <summary>A dimmed full-screen layer that takes presses, with a dialog picture in the middle.</summary>
    /// <remarks>The dialog pictures carry their title ribbon and emblem in the top third; the body starts below the divider.</remarks>
    internal static (GameObject root, Image dialog, Animator animator) Shell(Engine e, Transform canvas, string name, string dialogPicture)
    {
        // No Popup component is added to this root; Popup.Topmost finds only objects that carry
        // one.
        var root = UiKit.Stretch(e, canvas, name);
        // Created before the dialog, so it is drawn beneath it, and its raycast stops presses from
        // reaching what lies under the popup.
        UiKit.Fill(e, root.Transform, "Dim", new Colour(0.05f, 0.02f, 0.1f, 0.72f), raycast: true);
        var dialog = UiKit.Image(e, root.Transform, "Dialog", dialogPicture, UiKit.Centre, new Vector2(0, 40), new Vector2(900, 1100));
        // The animator is on the dialog and not on the root, so the card pops in and out while the
        // dimmer keeps its full-screen size.
        var animator = dialog.GameObject.AddComponent<Animator>();
        animator.EntryClip = AnimationClips.PopIn();
        animator.AddTrigger("DisablePopUp", AnimationClips.PopOut());
        // Callers receive an inactive root and go on adding children and components to it before
        // it is first shown.
        root.SetActive(false);
        return (root, dialog, animator);
    }

    /// <summary>
    /// Builds the level-won popup. The shell's animator is discarded, so SuccessPopUp is not given
    /// one here; it gets its texts, buttons and coin pictures through the fields set at the end.
    /// </summary>
    public static SuccessPopUp Success(Engine e, Transform canvas, bool tutorial)
    {
        var (root, dialog, _) = Shell(e, canvas, "SuccessPopUp", ArtNames.DialogSuccess);
        var d = dialog.Transform;
        var level = UiKit.Text(e, d, "PotionLevel", "Potion Match 100%", 54, UiKit.Centre, new Vector2(0, -85), new Vector2(760, 80), UiKit.Ink, outline: Colour.Clear);
        var coinImg = UiKit.Image(e, d, "RewardCoin", ArtNames.Coin, UiKit.Centre, new Vector2(-135, -205), new Vector2(130, 130));
        coinImg.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.05f; b.speed = 2.5f; });
        var reward = UiKit.Text(e, d, "RewardText", "100", 110, UiKit.Centre, new Vector2(110, -200), new Vector2(320, 130), UiKit.Gold, TextAlign.Left);
        var buttons = UiKit.Node(e, d, "Buttons", UiKit.Bottom, new Vector2(0, 210), new Vector2(700, 160));
        var popup = root.AddComponent<SuccessPopUp>();
        // This button and the double-reward button share the centre of the same node, so they
        // overlap while both are active; the popup is given both so that it can switch between
        // them.
        var claim = UiKit.Button(e, buttons.Transform, "ClaimButton", ArtNames.ButtonGreen, UiKit.Centre, Vector2.Zero, new Vector2(440, 150), popup.ClaimReward, label: "Claim", labelSize: 64);
        var x2 = UiKit.Button(e, buttons.Transform, "DoubleRewardButton", ArtNames.ButtonOrange, UiKit.Centre, Vector2.Zero, new Vector2(560, 150), popup._2XRewardVideo, ArtNames.IconWatchVideo, "2X Reward", 54);
        // Relies on UiKit.Button naming its text child "Label"; under another name Find has no
        // child to return and the build fails here.
        var xText = x2.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // A child of the double-reward button, so it appears and disappears together with it.
        UiKit.Button(e, x2.Transform, "NoThanksButton", ArtNames.ButtonPurple, UiKit.Bottom, new Vector2(0, -100), new Vector2(300, 84), popup.DisableXRewardButton, label: "No thanks", labelSize: 40);
        // Where the buttons were, once the coins have flown: the card does not stand empty until the level closes.
        var collected = UiKit.Text(e, buttons.Transform, "CollectedText", "Coins collected!", 58, UiKit.Centre, Vector2.Zero, new Vector2(700, 100), UiKit.Ink, outline: Colour.Clear);
        collected.GameObject.AddComponent<Animator>(a => a.EntryClip = AnimationClips.PopIn(0.3f));
        collected.GameObject.SetActive(false);
        // On the root because its target starts inactive and could not run a component that shows
        // itself.
        root.AddComponent<ShowAfterCoinFlight>(s => s.target = collected.GameObject);
        // Parented to the root, so it is free of the dialog's animation and, added last, is drawn
        // over the dialog.
        var icon = UiKit.Image(e, root.Transform, "FlyingCoin", ArtNames.Coin, UiKit.Centre, Vector2.Zero, new Vector2(50, 50));
        icon.GameObject.SetActive(false);
        popup.rewardText = reward;
        popup.xRewardText = xText;
        popup.potionlevel = level;
        popup.maxXReward = 4;
        popup._XRewardBUtton = x2;
        popup.claimButton = claim;
        popup.imgCoin = coinImg;
        popup.coin = icon.GameObject;
        popup.isTutorial = tutorial;
        return popup;
    }

    /// <summary>The fail popup ("fail") or the pause popup (any other type).</summary>
    /// <param name="restartFlag">Whether restart sets the stored "Restart" flag; only the main scene reads (and clears) it.</param>
    public static FinalPopUp Final(Engine e, Transform canvas, bool pause, bool restartFlag = true)
    {
        var (root, dialog, animator) = Shell(e, canvas, pause ? "PausePopUp" : "FailPopUp", pause ? ArtNames.DialogPause : ArtNames.DialogFail);
        var d = dialog.Transform;
        // The type string is how FinalPopUp learns which of the two popups it runs, as both share
        // one class.
        var popup = root.AddComponent<FinalPopUp>(p => { p.animator = animator; p.popUpType = pause ? "pause" : "fail"; });
        UiKit.Text(e, d, "Message", pause ? "Take a breath, little witch." : "The zombie is still a zombie. Try again?", 50, UiKit.Centre, new Vector2(0, -130), new Vector2(720, 170), UiKit.Ink, outline: Colour.Clear);
        var row = UiKit.Node(e, d, "Buttons", UiKit.Bottom, new Vector2(0, 220), new Vector2(760, 200));
        UiKit.IconButton(e, row.Transform, "HomeButton", ArtNames.IconHome, UiKit.Centre, new Vector2(-240, 0), 170, popup.Home, ArtNames.ButtonRound);
        // No press action is passed because the listeners are attached below, where their order
        // matters.
        var restart = UiKit.IconButton(e, row.Transform, "RestartButton", ArtNames.IconRestart, UiKit.Centre, new Vector2(0, 0), 170, null, ArtNames.ButtonRound);
        // Restart comes back straight to the level: the restart flag is set before the scene is reloaded.
        if (restartFlag)
        {
            var flag = restart.GameObject.AddComponent<PlayerPref>(p => p.prefSetting = new PrefSetting { playerPref_Tag = "Restart", playerPref_Value = "1", dataType = DataType.int_ });
            restart.OnClick.AddListener(flag.SetPlayerPref);
        }
        // Added after the flag's listener so that the preference is stored first; without
        // restartFlag this is the only listener.
        restart.OnClick.AddListener(popup.Restart);
        if (pause) UiKit.IconButton(e, row.Transform, "ResumeButton", ArtNames.IconResume, UiKit.Centre, new Vector2(240, 0), 170, popup.Resume, ArtNames.ButtonRoundGreen);
        else UiKit.IconButton(e, row.Transform, "NextButton", ArtNames.IconNext, UiKit.Centre, new Vector2(240, 0), 170, popup.Next, ArtNames.ButtonRoundGreen);
        return popup;
    }

    /// <summary>
    /// Wires the same LevelSkip behaviour as LevelSkipBuilder, but on the plain shell and without
    /// the video-ready check.
    /// </summary>
    public static LevelSkip Skip(Engine e, Transform canvas)
    {
        var (root, dialog, animator) = Shell(e, canvas, "LevelSkipPopUp", ArtNames.DialogLevelSkip);
        var d = dialog.Transform;
        var popup = root.AddComponent<LevelSkip>(p => p.animator = animator);
        UiKit.Text(e, d, "Message", "Watch a short video to skip this level.", 50, UiKit.Centre, new Vector2(0, -130), new Vector2(720, 170), UiKit.Ink, outline: Colour.Clear);
        UiKit.Button(e, d, "WatchButton", ArtNames.ButtonOrange, UiKit.Bottom, new Vector2(0, 220), new Vector2(520, 150), popup.OnLevelSkipButton, ArtNames.IconWatchVideo, "Skip", 60);
        UiKit.IconButton(e, d, "CloseButton", ArtNames.IconClose, UiKit.TopRight, new Vector2(-70, -70), 120, popup.ClosePopUp, ArtNames.ButtonRound);
        return popup;
    }

    /// <summary>
    /// Builds five stars, each an empty star button with a hidden filled picture inside, and two
    /// buttons that both run ClosePopUp.
    /// </summary>
    public static RatePopUp Rate(Engine e, Transform canvas)
    {
        var (root, dialog, animator) = Shell(e, canvas, "RatePopUp", ArtNames.DialogRating);
        var d = dialog.Transform;
        var popup = root.AddComponent<RatePopUp>(p => p.animator = animator);
        UiKit.Text(e, d, "Message", "Enjoying the potion lab? Tell us with a few stars!", 46, UiKit.Centre, new Vector2(0, -100), new Vector2(720, 120), UiKit.Ink, outline: Colour.Clear);
        var stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy for each star: the lambda captures the variable, and capturing i would
            // make each star rate 5, the value i has after the loop.
            int value = i + 1;
            // The centres run -300, -150, 0, 150, 300, so stars 140 wide stand 10 apart.
            var star = UiKit.Button(e, d, "Star" + value, ArtNames.StarEmpty, UiKit.Centre, new Vector2(-300 + i * 150, -255), new Vector2(140, 140), () => popup.RateUs(value));
            var filled = UiKit.Image(e, star.Transform, "Filled", ArtNames.StarFilled, UiKit.Centre, Vector2.Zero, new Vector2(140, 140));
            filled.GameObject.SetActive(false);
            // Makes the filled picture child 0, which is where RatePopUp looks for it with
            // GetChild(0).
            filled.Transform.SetAsFirstSibling();
            stars[i] = star;
        }
        // The order matters: index i holds the star for rating i + 1, and RateUs lights them from
        // index 0.
        popup.starButton = stars;
        UiKit.Button(e, d, "LaterButton", ArtNames.ButtonPurple, UiKit.Bottom, new Vector2(0, 140), new Vector2(340, 100), popup.ClosePopUp, label: "Not now", labelSize: 44);
        UiKit.IconButton(e, d, "CloseButton", ArtNames.IconClose, UiKit.TopRight, new Vector2(-70, -70), 120, popup.ClosePopUp, ArtNames.ButtonRound);
        return popup;
    }
}
