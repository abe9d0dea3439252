/*
 * Builds the rating popup, inactive, on the PopupCard base: five star buttons that report ratings
 * 1 to 5 to RatePopUp, and two buttons that close it. The close button, "Not now" and Esc all lead
 * to ClosePopUp, so none of them records a rating.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The rating popup: five stars, not now, close.</summary>
public sealed class RatePopUpBuilder : PopupBuilder<RatePopUp>
{
    public override IEnumerable<string> Pictures => new[]
    {
        ArtNames.DialogRating, ArtNames.StarEmpty, ArtNames.StarFilled, ArtNames.ButtonPurple, ArtNames.ButtonRound, ArtNames.IconClose,
    };

    public override RatePopUp Build(Engine e, Transform canvas)
    {
        var (root, dialog, animator, card) = PopupCard.Build(e, canvas, "RatePopUp", ArtNames.DialogRating);
        var d = dialog.Transform;
        var popup = root.AddComponent<RatePopUp>(p => p.animator = animator);
        UiKit.Text(e, d, "Message", "Enjoying the potion lab? Tell us with a few stars!", 46, UiKit.Centre, new Vector2(0, -100), new Vector2(720, 120), UiKit.Ink, outline: Colour.Clear);
        var stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // Copied inside the loop because the lambda captures the variable itself; with i, each
            // star would send 5.
            int value = i + 1;
            var star = UiKit.Button(e, d, "Star" + value, ArtNames.StarEmpty, UiKit.Centre, new Vector2(-300 + i * 150, -255), new Vector2(140, 140), () => popup.RateUs(value));
            var filled = UiKit.Image(e, star.Transform, "Filled", ArtNames.StarFilled, UiKit.Centre, Vector2.Zero, new Vector2(140, 140));
            filled.GameObject.SetActive(false);
            // RatePopUp switches GetChild(0) on and off, so the filled picture has to come before
            // any other child of the button.
            filled.Transform.SetAsFirstSibling();
            stars[i] = star;
        }
        popup.starButton = stars;
        UiKit.Button(e, d, "LaterButton", ArtNames.ButtonPurple, UiKit.Bottom, new Vector2(0, 140), new Vector2(340, 100), popup.ClosePopUp, label: "Not now", labelSize: 44);
        UiKit.IconButton(e, d, "CloseButton", ArtNames.IconClose, UiKit.TopRight, new Vector2(-70, -70), 120, popup.ClosePopUp, ArtNames.ButtonRound);
        // Gives Esc the same close as the buttons; without it CanDismiss stays false even when
        // dismissable is set.
        card.close = popup.ClosePopUp;
        card.dismissable = true;
        return popup;
    }
}
