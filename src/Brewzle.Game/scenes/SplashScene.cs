using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The first scene: the game's name on the moonlit lab with its bubbling cauldron, the consent popup on the first run, then the splash step.</summary>
public static class SplashScene
{
    public static readonly string[] Pictures = new[] { ArtNames.BackdropSplash, ArtNames.TitleLogo }.Concat(SplashBrew.Pictures).ToArray();

    public static readonly string[] ConsentPictures = { ArtNames.DialogConsent, ArtNames.ButtonGreen, ArtNames.ButtonPurple, ArtNames.IconCheck };

    /// <summary>Pictures the splash needs only after its first frame (the loading overlay): made on worker threads meanwhile.</summary>
    public static readonly string[] LaterPictures = { ArtNames.LoadingOverlay, ArtNames.LoadingBarFrame, ArtNames.LoadingBarFill };

    public static void Build(Engine e)
    {
        var shell = Shell.Build(e);
        var art = GameAssets.Art(e);
        var world = e.CreateObject("SplashWorld");
        LevelBuilder.Sprite(e, world.Transform, "SplashBackdrop", art.Get(ArtNames.BackdropSplash), Vector3.Zero, -100);
        SplashBrew.Build(e, world.Transform);
        var logo = UiKit.Image(e, shell.Canvas.Transform, "TitleLogo", ArtNames.TitleLogo, UiKit.Top, new Vector2(0, -420), new Vector2(900, 420));
        // pops in once; a breathing scale here would start from the pop-in's zero and keep the logo invisible
        logo.GameObject.AddComponent<Animator>(a => a.EntryClip = AnimationClips.PopIn(0.6f));
        UiKit.Text(e, shell.Canvas.Transform, "Tagline", "Brew the cure. Save the village.", 46, UiKit.Top, new Vector2(0, -700), new Vector2(900, 70), UiKit.Cream);
        UiKit.Text(e, shell.Canvas.Transform, "Maker", "Tessaroo", 36, UiKit.Bottom, new Vector2(0, 60), new Vector2(600, 50), new Colour(1, 0.96f, 0.86f, 0.6f));

        // the rest, the next scene's pictures included, is made on worker threads once the first frame is on screen
        var later = LaterPictures.Concat(LevelScene.Pictures(e, tutorial: true)).Concat(LevelScene.Pictures(e, tutorial: false)).ToList();
        e.CreateObject("ArtWarmUp").AddComponent<ArtWarmUp>(w => { w.art = art; w.names = later; });

        var splashGo = e.CreateObject("Splash");
        var splash = splashGo.AddComponent<Splash>(s => s.Enabled = false);
        var kit = NimoKitSetup.CreateManager(e, active: false);

        var root = UiKit.Stretch(e, shell.PopupCanvas.Transform, "ConsentPopUp");
        UiKit.Fill(e, root.Transform, "Dim", new Colour(0.05f, 0.02f, 0.1f, 0.7f), raycast: true);
        var dialog = UiKit.Image(e, root.Transform, "Dialog", ArtNames.DialogConsent, UiKit.Centre, new Vector2(0, 0), new Vector2(900, 1100));
        // grows in as the game's other cards do
        dialog.GameObject.AddComponent<Animator>(a => a.EntryClip = AnimationClips.PopIn());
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
        popup.nimoManager = kit;
    }
}
