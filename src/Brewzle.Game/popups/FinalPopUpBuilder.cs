using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The fail popup ("fail": home, restart, next) or the pause popup (home, restart, resume).</summary>
/// <param name="restartFlag">Whether restart sets the stored "Restart" flag; only the main scene reads (and clears) it.</param>
public sealed class FinalPopUpBuilder(bool pause, bool restartFlag = true) : PopupBuilder<FinalPopUp>
{
    public override IEnumerable<string> Pictures => new[]
    {
        pause ? ArtNames.DialogPause : ArtNames.DialogFail, ArtNames.ButtonRound, ArtNames.ButtonRoundGreen,
        ArtNames.IconHome, ArtNames.IconRestart, pause ? ArtNames.IconResume : ArtNames.IconNext,
    }.Concat(pause ? SettingsPanel.Pictures : Array.Empty<string>());

    public override FinalPopUp Build(Engine e, Transform canvas)
    {
        var (root, dialog, animator, card) = PopupCard.Build(e, canvas, pause ? "PausePopUp" : "FailPopUp", pause ? ArtNames.DialogPause : ArtNames.DialogFail);
        var d = dialog.Transform;
        var popup = root.AddComponent<FinalPopUp>(p => { p.animator = animator; p.popUpType = pause ? "pause" : "fail"; });
        var message = UiKit.Text(e, d, "Message", pause ? "Take a breath, little witch." : FailMessage.NotCured, 50, UiKit.Centre, new Vector2(0, pause ? -100 : -130), new Vector2(720, pause ? 90 : 170), UiKit.Ink, outline: Colour.Clear);
        // The pause popup carries the sound and vibration switches.
        if (pause) SettingsPanel.Build(e, d, "PauseSettings", new Vector2(0, -218), compact: true);
        // The fail popup says whether the pot overflowed or the cure failed.
        if (!pause) root.AddComponent<FailMessage>(m => m.text = message);
        var row = UiKit.Node(e, d, "Buttons", UiKit.Bottom, new Vector2(0, pause ? 160 : 220), new Vector2(760, 200));
        UiKit.IconButton(e, row.Transform, "HomeButton", ArtNames.IconHome, UiKit.Centre, new Vector2(-240, 0), 170, popup.Home, ArtNames.ButtonRound);
        var restart = UiKit.IconButton(e, row.Transform, "RestartButton", ArtNames.IconRestart, UiKit.Centre, new Vector2(0, 0), 170, null, ArtNames.ButtonRound);
        // Restart comes back straight to the level: the restart flag is set before the scene is reloaded.
        if (restartFlag)
        {
            var flag = restart.GameObject.AddComponent<PlayerPref>(p => p.prefSetting = new PrefSetting { playerPref_Tag = "Restart", playerPref_Value = "1", dataType = DataType.int_ });
            restart.OnClick.AddListener(flag.SetPlayerPref);
        }
        restart.OnClick.AddListener(popup.Restart);
        // Keys land on resume in the pause popup, on restart in the fail popup.
        if (!pause) restart.GameObject.AddComponent<DefaultFocus>();
        if (pause) UiKit.IconButton(e, row.Transform, "ResumeButton", ArtNames.IconResume, UiKit.Centre, new Vector2(240, 0), 170, popup.Resume, ArtNames.ButtonRoundGreen).GameObject.AddComponent<DefaultFocus>();
        else UiKit.IconButton(e, row.Transform, "NextButton", ArtNames.IconNext, UiKit.Centre, new Vector2(240, 0), 170, popup.Next, ArtNames.ButtonRoundGreen);
        // Esc resumes a paused level; a failed level must be answered.
        if (pause) { card.close = popup.Resume; card.dismissable = true; }
        return popup;
    }
}
