using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The first scene: the game's name on the moonlit lab with its bubbling cauldron, the consent popup on the first run, then the splash step.</summary>
public static class SplashScene
{
    public static readonly string[] Pictures = new[] { ArtNames.BackdropSplash, ArtNames.TitleLogo }.Concat(SplashBrew.Pictures).ToArray();

    public static IEnumerable<string> ConsentPictures => ConscentPopupBuilder.PictureNames;

    /// <summary>
    /// Pictures made at once after the splash's first frame: a few, since each in progress holds its pixels and its
    /// drawing's scratch (with half the cores, that was the largest memory of a first start in a large window).
    /// </summary>
    public const int LaterThreads = 3;

    /// <summary>Pictures the splash needs only after its first frame (the loading overlay): made on worker threads meanwhile.</summary>
    public static IEnumerable<string> LaterPictures => Shell.Pictures.Concat(AdsSetup.Pictures).Concat(Dbug.Pictures);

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

        // the rest, the next scene's pictures included (the tutorial's until it is done, else the levels'), is made on
        // worker threads once the first frame is on screen; a later scene's own are made when it loads, so the pictures
        // waiting for their first draw never all sit in memory at once
        int pot = LevelScene.ChosenPot(e.Prefs);
        bool tutorialNext = !BooleanParser.BoolParse(e.Prefs.GetInt(Constant.Tutorial, 0));
        var later = LaterPictures.Concat(LevelScene.Pictures(pot, tutorial: tutorialNext)).Distinct().ToList();
        e.CreateObject("ArtWarmUp").AddComponent<ArtWarmUp>(w => { w.art = art; w.names = later; w.threads = LaterThreads; });

        var splashGo = e.CreateObject("Splash");
        var splash = splashGo.AddComponent<Splash>(s => s.Enabled = false);
        var kit = NimoKitSetup.CreateManager(e, active: false);
        // Beside the kit manager, the ads manager object: switched on by the kit's bridge once the identifiers are stored.
        var ads = AdsSetup.CreateManager(e, active: false);
        var bridge = kit.AddComponent<Nimo_Ads>(b => { b.Nimo_Settings_instance = kit.GetComponent<NimoKit.Nimo_Settings>(); b.adsManager = ads; });
        ads.GetComponent<AdsManager>()!.nimo_Ads = bridge;
        AdsSetup.CreateConsole(e);

        new ConscentPopupBuilder(splash, kit).Build(e, shell.PopupCanvas.Transform);
    }
}
