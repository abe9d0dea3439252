using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The consent popup of the first scene, open from the start: it must be answered.</summary>
/// <param name="splash">The splash step it enables once consent is given.</param>
/// <param name="kitManager">The kit manager object it activates once consent is given.</param>
public sealed class ConscentPopupBuilder(Splash splash, GameObject kitManager) : PopupBuilder<ConscentPopup>
{
    public static readonly string[] PictureNames = { ArtNames.DialogConsent, ArtNames.ButtonGreen, ArtNames.ButtonPurple, ArtNames.IconCheck };

    public override IEnumerable<string> Pictures => PictureNames;

    public override ConscentPopup Build(Engine e, Transform canvas)
    {
        var (root, dialog, _, _) = PopupCard.Build(e, canvas, "ConsentPopUp", ArtNames.DialogConsent,
            dim: new Colour(0.05f, 0.02f, 0.1f, 0.7f), dialogPosition: Vector2.Zero, active: true);
        // the body under the picture's divider, the two buttons under it, clear of the frame
        UiKit.Text(e, dialog.Transform, "Body",
            "We keep your progress on this computer and send anonymous level reports to improve the game. " +
            "We also fetch news of our other games.",
            38, UiKit.Centre, new Vector2(0, -140), new Vector2(740, 170), UiKit.Ink, outline: Colour.Clear);
        var popup = root.AddComponent<ConscentPopup>();
        UiKit.Button(e, dialog.Transform, "PrivacyPolicyButton", ArtNames.ButtonPurple, UiKit.Bottom, new Vector2(0, 265), new Vector2(400, 88), popup.PrivacyPolicy, label: "Privacy policy", labelSize: 40);
        var accept = UiKit.Button(e, dialog.Transform, "AcceptButton", ArtNames.ButtonGreen, UiKit.Bottom, new Vector2(0, 140), new Vector2(460, 130), popup.ConscentAccept, ArtNames.IconCheck, "Accept", 60);
        accept.BindKeys(Key.Enter);
        accept.GameObject.SetActive(false);
        popup.splash = splash;
        popup.acceptButton = accept.GameObject;
        popup.nimoManager = kitManager;
        return popup;
    }
}
