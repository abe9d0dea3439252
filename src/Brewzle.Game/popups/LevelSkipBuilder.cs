/*
 * Builds the level-skip popup, inactive, on the PopupCard base and connects it to a LevelSkip
 * component. The watch button runs OnLevelSkipButton, while the close button and Esc share
 * ClosePopUp, so both play the same closing animation. The component is added before the buttons
 * because they take its methods as handlers.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The level-skip popup: a rewarded video skips the level.</summary>
public sealed class LevelSkipBuilder : PopupBuilder<LevelSkip>
{
    /// <summary>
    /// Keep this in step with Build: a picture drawn there but not listed here is not made ready
    /// while the scene loads.
    /// </summary>
    public override IEnumerable<string> Pictures => new[]
    {
        ArtNames.DialogLevelSkip, ArtNames.ButtonOrange, ArtNames.IconWatchVideo, ArtNames.ButtonRound, ArtNames.IconClose, ArtNames.ButtonRoundGreen, ArtNames.IconCheck,
    };

    public override LevelSkip Build(Engine e, Transform canvas)
    {
        var (root, dialog, animator, card) = PopupCard.Build(e, canvas, "LevelSkipPopUp", ArtNames.DialogLevelSkip);
        var d = dialog.Transform;
        var popup = root.AddComponent<LevelSkip>(p => p.animator = animator);
        UiKit.Text(e, d, "Message", "Watch a short video to skip this level.", 50, UiKit.Centre, new Vector2(0, -130), new Vector2(720, 170), UiKit.Ink, outline: Colour.Clear);
        var watch = UiKit.Button(e, d, "WatchButton", ArtNames.ButtonOrange, UiKit.Bottom, new Vector2(0, 220), new Vector2(520, 150), popup.OnLevelSkipButton, ArtNames.IconWatchVideo, "Skip", 60);
        // A check on the button's corner while a video is ready to be watched.
        var ready = UiKit.Image(e, watch.Transform, "VideoReady", ArtNames.ButtonRoundGreen, UiKit.TopRight, new Vector2(-6, -6), new Vector2(84, 84));
        UiKit.Image(e, ready.Transform, "Check", ArtNames.IconCheck, UiKit.Centre, new Vector2(0, 2), new Vector2(52, 52));
        ready.GameObject.SetActive(false);
        // Placed on the root because the check it is given starts inactive.
        root.AddComponent<RewadedButton>(r => { r.actionOn = RewadedButton.ActionOn.SceneObject; r._Object = ready.GameObject; });
        UiKit.IconButton(e, d, "CloseButton", ArtNames.IconClose, UiKit.TopRight, new Vector2(-70, -70), 120, popup.ClosePopUp, ArtNames.ButtonRound);
        // The card refuses Esc until it has a close and is marked dismissable, so both assignments
        // are needed.
        card.close = popup.ClosePopUp;
        card.dismissable = true;
        return popup;
    }
}
