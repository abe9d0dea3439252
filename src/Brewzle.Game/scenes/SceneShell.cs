using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>The parts every scene of the game shares: cameras and the liquid's effect camera and quad, the audio
/// manager, the fade, analytics, and the canvases.</summary>
public sealed class Shell
{
    public required GameObject CameraHolder { get; init; }
    public required Camera Camera { get; init; }
    public required GameObject Canvas { get; init; }
    public required GameObject HudCanvas { get; init; }
    public required GameObject PopupCanvas { get; init; }
    public required GameObject FlyCanvas { get; init; }
    public required AudioManager Audio { get; init; }
    /// <summary>The liquid's effect camera and quad of the scene.</summary>
    public required LiquidRig Liquid { get; init; }

    /// <summary>
    /// Sorting orders of the canvases. The HUD (the coin counter) draws over the popups' dimmers, so the coins a popup
    /// pays are seen landing on a lit counter; it takes no presses.
    /// </summary>
    public const int CanvasOrder = 10, PopupOrder = 50, HudOrder = 55, FlyOrder = 60, FadeOrder = 100, LoadingOrder = 200;
    /// <summary>The focus ring draws over everything, the ad network's cards included (their close button takes the focus).</summary>
    public const int FocusOrder = 1100;

    /// <summary>Pictures of the shell: the loading overlay, the share card and the focus ring.</summary>
    public static readonly string[] Pictures =
    {
        ArtNames.LoadingOverlay, ArtNames.LoadingBarFrame, ArtNames.LoadingBarFill,
        ArtNames.PanelDark, ArtNames.ButtonRoundGreen, ArtNames.IconCheck, ArtNames.ButtonRound, ArtNames.IconClose,
        ArtNames.FocusRing, ArtNames.FocusRingRound,
    };

    /// <param name="services">false leaves out the analytics services (the developer sandboxes report nothing).</param>
    public static Shell Build(Engine e, float layoutHeight = 18.48f, bool services = true)
    {
        var holder = e.CreateObject("CameraHolder");
        holder.Transform.Position = new Vector3(0, 0, -10);
        var camGo = e.CreateObject("Main Camera", holder.Transform);
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 9.24f;
            c.BackgroundColor = Colour.Hex("#150E26");
            c.CullingMask = ~(1 << LevelBuilder.WaterLayer);
        });
        holder.AddComponent<CameraSizeHandler>(h => { h.cam = cam; h.width = 10.4f; h.height = layoutHeight; });

        var liquid = LiquidRig.Build(e, cam, camGo.Transform, null);

        var managers = e.CreateObject("Managers");
        var sources = new[] { managers.AddComponent<AudioSource>(), managers.AddComponent<AudioSource>() };
        var audio = managers.AddComponent<AudioManager>(a =>
        {
            a.audioSource = sources;
            a.clips = GameAssets.Sounds.ClipTypeClips();
        });
        managers.AddComponent<GameManager>();
        // The stored sound and vibration settings hold from the scene's first frame, before any settings panel opens.
        managers.AddComponent<Setting>();
        managers.AddComponent<screenshot>(s => s.TakeAShot = BuildSettings.Get("DeveloperAids", "") == "on");
        if (services)
        {
            managers.AddComponent<InitCloudServices>();
            managers.AddComponent<SocialAnalytics>();
            managers.AddComponent<AnalyticsManager>();
        }

        var canvas = e.Ui.CreateCanvas("Canvas", CanvasOrder);
        var hud = e.Ui.CreateCanvas("HudCanvas", HudOrder);
        var popups = e.Ui.CreateCanvas("PopupCanvas", PopupOrder);
        var fly = e.Ui.CreateCanvas("FlyCanvas", FlyOrder);
        var fadeCanvas = e.Ui.CreateCanvas("FadeCanvas", FadeOrder);
        var fade = UiKit.Fill(e, fadeCanvas.Transform, "Fade", new Colour(0, 0, 0, 0), raycast: false);
        fadeCanvas.AddComponent<FadeEffect>(f => f.image = fade);
        fadeCanvas.AddComponent<Toast>();
        fadeCanvas.AddComponent<ShareToast>();
        fadeCanvas.AddComponent<LinkToast>();
        fadeCanvas.AddComponent<SaveStatus>();

        // The focus ring: its pictures are taken when it first shows.
        var focusCanvas = e.Ui.CreateCanvas("FocusCanvas", FocusOrder);
        Image RingImage(string name) => UiKit.Node(e, focusCanvas.Transform, name, UiKit.Centre, Vector2.Zero, new Vector2(200, 200))
            .AddComponent<Image>(i => { i.RaycastTarget = false; i.Enabled = false; });
        focusCanvas.AddComponent<FocusRing>(r => { r.ring = RingImage("FocusRing"); r.round = RingImage("FocusRingRound"); });

        managers.AddComponent<KeyboardShortcuts>();
        managers.AddComponent<WindowFocus>();
        return new Shell { CameraHolder = holder, Camera = cam, Canvas = canvas, HudCanvas = hud, PopupCanvas = popups, FlyCanvas = fly, Audio = audio, Liquid = liquid };
    }

    /// <summary>The loading overlay stored at "LoadingScreen/Loading": a canvas above everything with its bar.</summary>
    public static GameObject LoadingOverlay(Engine e, Transform? parent)
    {
        var root = e.Ui.CreateCanvas("Loading", LoadingOrder);
        if (parent != null) root.Transform.SetParent(parent, false);
        UiKit.Image(e, root.Transform, "Overlay", ArtNames.LoadingOverlay, UiKit.Centre, Vector2.Zero, new Vector2(1080, 1920), raycast: true);
        UiKit.Image(e, root.Transform, "BarFrame", ArtNames.LoadingBarFrame, UiKit.Centre, new Vector2(0, -400), new Vector2(700, 70));
        var fill = UiKit.Image(e, root.Transform, "BarFill", ArtNames.LoadingBarFill, UiKit.Centre, new Vector2(0, -400), new Vector2(700, 70));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        root.AddComponent<LoadingScreen>(l => l.slider = fill);
        return root;
    }
}
