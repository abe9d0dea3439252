using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The settings popup: the sound, vibration and colour codes switches, the share of the game's picture, close.</summary>
public sealed class SettingsPopUpBuilder : PopupBuilder<SettingsPopUp>
{
    public override IEnumerable<string> Pictures => SettingsPanel.Pictures.Concat(new[]
    {
        ArtNames.DialogSettings, ArtNames.ButtonBlue, ArtNames.IconShare, ArtNames.ButtonRound, ArtNames.IconClose,
    });

    public override SettingsPopUp Build(Engine e, Transform canvas)
    {
        var (root, dialog, animator, card) = PopupCard.Build(e, canvas, "SettingsPopUp", ArtNames.DialogSettings);
        var d = dialog.Transform;
        var popup = root.AddComponent<SettingsPopUp>(p => p.animator = animator);
        var panel = SettingsPanel.Build(e, d, "SettingsPanel", new Vector2(0, -216), compact: false);
        // Keys land on the first switch.
        panel.soundToggle!.GameObject.AddComponent<DefaultFocus>();
        var share = UiKit.Button(e, d, "SharePictureButton", ArtNames.ButtonBlue, UiKit.Bottom, new Vector2(0, 102), new Vector2(480, 120), null, ArtNames.IconShare, "Share", 54);
        // The shared picture is never drawn on screen: it is made when it is first shared.
        var sharer = share.GameObject.AddComponent<ShareButton>(s => s.makePicture = () => GameAssets.SharePicture(e));
        share.OnClick.AddListener(sharer.OnShareButtonPressed);
        UiKit.IconButton(e, d, "SettingsCloseButton", ArtNames.IconClose, UiKit.TopRight, new Vector2(-70, -70), 120, popup.ClosePopUp, ArtNames.ButtonRound);
        card.close = popup.ClosePopUp;
        card.dismissable = true;
        return popup;
    }
}

/// <summary>
/// The settings panel: a switch with its icon for sound, one for vibration and one for the colour codes assist, run by a
/// <see cref="Setting"/>.
/// </summary>
public static class SettingsPanel
{
    public static readonly string[] Pictures =
    {
        ArtNames.ButtonRound, ArtNames.IconSoundOn, ArtNames.IconSoundOff, ArtNames.IconVibrationOn, ArtNames.IconVibrationOff, ArtNames.ToggleOn, ArtNames.ToggleOff,
        ArtNames.IconColourCodes,
    };

    /// <summary>
    /// The three switches under <paramref name="parent"/> at <paramref name="pos"/>: one under the other with their names,
    /// or side by side without them when <paramref name="compact"/>. The switches are "SoundToggle", "VibrationToggle"
    /// and "ColourCodesToggle".
    /// </summary>
    public static Setting Build(Engine e, Transform parent, string name, Vector2 pos, bool compact)
    {
        var panel = UiKit.Node(e, parent, name, UiKit.Centre, pos, compact ? new Vector2(780, 130) : new Vector2(640, 320));
        var setting = panel.AddComponent<Setting>();
        var toggles = new[] { ArtNames.ToggleOff, ArtNames.ToggleOn };
        float disc = compact ? 92 : 100, glyph = compact ? 60 : 66;
        var toggleSize = compact ? new Vector2(140, 78) : new Vector2(170, 94);
        (Image icon, Image toggle) Row(string key, string label, string iconOn, Action press, Vector2 at)
        {
            var row = UiKit.Node(e, panel.Transform, key + "Row", UiKit.Centre, at, compact ? new Vector2(250, 130) : new Vector2(640, 104));
            float iconX = compact ? -62 : -250, toggleX = compact ? 58 : 215;
            // The cream glyph on a round base, as on the game's buttons.
            var discImage = UiKit.Image(e, row.Transform, key + "IconBase", ArtNames.ButtonRound, UiKit.Centre, new Vector2(iconX, 0), new Vector2(disc, disc));
            var icon = UiKit.Image(e, discImage.Transform, key + "Icon", iconOn, UiKit.Centre, new Vector2(0, 3), new Vector2(glyph, glyph));
            if (!compact) UiKit.Text(e, row.Transform, key + "Label", label, 46, UiKit.Centre, new Vector2(-30, 2), new Vector2(280, 90), UiKit.Ink, TextAlign.Left, Colour.Clear);
            var toggle = UiKit.Button(e, row.Transform, key + "Toggle", ArtNames.ToggleOn, UiKit.Centre, new Vector2(toggleX, 0), toggleSize, press);
            return (icon, toggle.GetComponent<Image>()!);
        }
        Vector2 At(int i) => compact ? new Vector2((i - 1) * 260, 0) : new Vector2(0, (1 - i) * 104);
        var sound = Row("Sound", "Sound", ArtNames.IconSoundOn, setting.SetSound, At(0));
        var vibration = Row("Vibration", "Vibration", ArtNames.IconVibrationOn, setting.SetVibration, At(1));
        var codes = Row("ColourCodes", "Colour codes", ArtNames.IconColourCodes, setting.SetColourCodes, At(2));
        setting.soundIcon = sound.icon;
        setting.soundIconSprite = new Sprite?[] { GameAssets.Picture(e, ArtNames.IconSoundOff), GameAssets.Picture(e, ArtNames.IconSoundOn) };
        setting.vibrationIcon = vibration.icon;
        setting.vibrationIconSprite = new Sprite?[] { GameAssets.Picture(e, ArtNames.IconVibrationOff), GameAssets.Picture(e, ArtNames.IconVibrationOn) };
        setting.soundToggle = sound.toggle;
        setting.vibrationToggle = vibration.toggle;
        setting.colourCodesToggle = codes.toggle;
        setting.toggleSprite = toggles.Select(t => (Sprite?)GameAssets.Picture(e, t)).ToArray();
        return setting;
    }
}
