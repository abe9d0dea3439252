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

    /// <summary>
    /// Sorting orders of the canvases. The HUD (the coin counter) draws over the popups' dimmers, so the coins a popup
    /// pays are seen landing on a lit counter; it takes no presses.
    /// </summary>
    public const int CanvasOrder = 10, PopupOrder = 50, HudOrder = 55, FlyOrder = 60, FadeOrder = 100, LoadingOrder = 200;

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

        var field = RenderTarget.FollowScreen(0.5f, RenderTargetFormat.Rgba16F);
        var fx = e.CreateObject("1-EffectCamera", camGo.Transform);
        var surface = Shaders.NewLiquidSurfaceMaterial();
        surface.SetFloat("_Cutoff", 0.42f);
        surface.SetFloat("__Cutoff", 0.42f);
        fx.AddComponent<Camera>(c =>
        {
            c.IsMain = false;
            c.Depth = -1;
            c.FollowCamera = cam;
            c.CullingMask = 1 << LevelBuilder.WaterLayer;
            c.TargetTexture = field;
            c.BackgroundColor = Colour.Clear;
        });
        fx.AddComponent<MetaballCameraEffect>(m => m.cutOutMaterial = surface);
        var quad = e.CreateObject("EffectQuad");
        quad.AddComponent<QuadRenderer>(q => { q.Source = field; q.Material = surface; q.SortingOrder = 0; });
        quad.AddComponent<ResizeQuadEffectController>();

        var managers = e.CreateObject("Managers");
        var sources = new[] { managers.AddComponent<AudioSource>(), managers.AddComponent<AudioSource>() };
        var audio = managers.AddComponent<AudioManager>(a =>
        {
            a.audioSource = sources;
            a.clips = GameAssets.Sounds.ClipTypeClips();
        });
        managers.AddComponent<GameManager>();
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
        fadeCanvas.AddComponent<ShareToast>();
        fadeCanvas.AddComponent<SaveStatus>();

        managers.AddComponent<KeyboardShortcuts>(k => k.popupCanvas = popups);
        return new Shell { CameraHolder = holder, Camera = cam, Canvas = canvas, HudCanvas = hud, PopupCanvas = popups, FlyCanvas = fly, Audio = audio };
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

/// <summary>Esc opens the pause popup during a level and closes the topmost popup elsewhere.</summary>
public sealed class KeyboardShortcuts : Component
{
    public FinalPopUp? pausePopUp;
    public GameObject? popupCanvas;

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        // The topmost open popup: the last active child of the popup canvas.
        var popups = popupCanvas;
        if (popups != null)
        {
            for (int i = popups.Transform.ChildCount - 1; i >= 0; i--)
            {
                var p = popups.Transform.GetChild(i).GameObject;
                if (!p.ActiveInHierarchy || p.IsDestroyed) continue;
                Close(p);
                return;
            }
        }
        var gp = Gameplay.instance;
        var ui = UiManager.instane;
        if (gp != null && gp.GameObject.ActiveInHierarchy && gp.canDo && ui?.gamePlayPanel is { ActiveInHierarchy: true })
            pausePopUp?.Pause();
    }

    private static void Close(GameObject popup)
    {
        if (popup.GetComponent<FinalPopUp>() is { } f)
        {
            if (f.popUpType != "fail") f.Resume();
            return;
        }
        if (popup.GetComponent<LevelSkip>() is { } s) { s.ClosePopUp(); return; }
        if (popup.GetComponent<RatePopUp>() is { } r) { r.ClosePopUp(); return; }
        if (popup.GetComponent<GuideScreen>() != null) return;
        if (popup.GetComponent<SuccessPopUp>() != null) return; // the reward must be claimed
    }
}

/// <summary>
/// Shows the player what the share sheet received (the text was put on the clipboard): a small card at the bottom of
/// the screen with a check badge, a title and the shared text, sized to its content. It pops in, stays a few seconds
/// and fades out; a new share while it shows replaces its text and starts its time again.
/// </summary>
public sealed class ShareToast : Component
{
    public const string Title = "Shared \u2014 copied to the clipboard";
    /// <summary>Seconds the card stays before it fades.</summary>
    public const float ShowSeconds = 4f;
    private const float FadeSeconds = 0.3f;

    // Reference pixels: the card's padding, the badge, the gap beside it and between the lines, the widest text.
    internal const float Pad = 40f, Badge = 104f, BadgeGap = 28f, LineGap = 10f, MaxTextWidth = 700f, Bottom = 250f;
    internal const float TitleSize = 38f, BodySize = 32f;

    private Image? _card;
    private Text? _title, _body;
    private Animator? _animator;
    private (int, int) _fittedView;

    protected override void Awake()
    {
        if (Engine.Services.Share is DesktopShareSheet sheet) sheet.Shown += OnShown;
    }

    protected override void OnDestroy()
    {
        if (Engine.Services.Share is DesktopShareSheet sheet) sheet.Shown -= OnShown;
    }

    /// <summary>The lines the card shows under its title: the shared text, and the picture's file name.</summary>
    public static string BodyOf(ShareRequest request)
    {
        var body = request.Text?.Trim() ?? "";
        if (request.FilePath != null)
        {
            var name = Path.GetFileName(request.FilePath);
            body += (body.Length > 0 ? "\n" : "") + "With the picture \u201C" + name + "\u201D";
        }
        return body;
    }

    private void OnShown(ShareRequest request)
    {
        if (_card == null) Build();
        _body!.Value = BodyOf(request);
        _body.GameObject.SetActive(_body.Value.Length > 0);
        Fit();
        bool wasShown = _card!.GameObject.ActiveSelf;
        _card.GameObject.SetActive(true);
        if (wasShown) _animator!.Play(AnimationClips.Pulse(0.25f, 0.06f));
        CancelInvoke();
        Invoke(nameof(FadeAway), ShowSeconds);
    }

    private void Build()
    {
        var e = Engine;
        _card = UiKit.Image(e, Transform, "ShareToast", ArtNames.PanelDark, UiKit.Bottom, new Vector2(0, Bottom + 90), new Vector2(800, 180));
        var badge = UiKit.Image(e, _card.Transform, "Badge", ArtNames.ButtonRoundGreen, UiKit.Left, new Vector2(Pad + Badge / 2, 0), new Vector2(Badge, Badge));
        UiKit.Image(e, badge.Transform, "Check", ArtNames.IconCheck, UiKit.Centre, new Vector2(0, 3), new Vector2(Badge * 0.6f, Badge * 0.6f));
        _title = UiKit.Text(e, _card.Transform, "Title", Title, TitleSize, UiKit.Left, Vector2.Zero, new Vector2(100, 50), UiKit.Gold, TextAlign.Left);
        _body = UiKit.Text(e, _card.Transform, "Text", "", BodySize, UiKit.Left, Vector2.Zero, new Vector2(100, 50), UiKit.Cream, TextAlign.Left);
        _body.Bold = false;
        _body.OutlineColor = Colour.Clear;
        foreach (var t in new[] { _title, _body }) t.RectTransform.Pivot = new Vector2(0f, 0.5f);
        _animator = _card.GameObject.AddComponent<Animator>(a => a.EntryClip = AnimationClips.PopIn(0.25f));
        _animator.AddTrigger("Hide", AnimationClips.FadeOut(FadeSeconds));
        // Shown by its caller, so the card pops in the first time too.
        _card.GameObject.SetActive(false);
    }

    /// <summary>Sizes the card to its lines (measured with the fonts they are drawn in) and places them in it.</summary>
    private void Fit()
    {
        if (_card == null || _title == null || _body == null) return;
        _fittedView = (Engine.Screen.Width, Engine.Screen.Height);
        var r = Engine.Rendering;
        bool hasBody = _body.GameObject.ActiveSelf;
        Vector2 title = default, body = default;
        // Lines wrapped in a narrower box may break elsewhere: the box narrows to its lines until they stay put, and
        // is measured last at its own width, so the card holds exactly the lines drawn in it. A little room is left
        // for glyphs that reach past their advance, and for the outline.
        float textW = MaxTextWidth;
        for (int pass = 0; ; pass++)
        {
            title = r.MeasureText(_title.Value, TitleSize, textW, true, _title.Bold);
            body = hasBody ? r.MeasureText(_body.Value, BodySize, textW, true, _body.Bold) : Vector2.Zero;
            float fit = MathF.Ceiling(MathF.Max(title.X, body.X)) + 8f;
            if (fit >= textW || pass == 3) break;
            textW = fit;
        }
        float titleH = MathF.Ceiling(title.Y) + 4f, bodyH = hasBody ? MathF.Ceiling(body.Y) + 4f : 0f;
        float blockH = titleH + (hasBody ? LineGap + bodyH : 0f);
        float w = Pad + Badge + BadgeGap + textW + Pad, h = MathF.Max(Badge, blockH) + 2 * Pad;
        var card = _card.RectTransform;
        card.SizeDelta = new Vector2(w, h);
        card.AnchoredPosition = new Vector2(0, Bottom + h / 2);
        float left = Pad + Badge + BadgeGap, top = blockH / 2;
        var tr = _title.RectTransform;
        tr.SizeDelta = new Vector2(textW, titleH);
        tr.AnchoredPosition = new Vector2(left, top - titleH / 2);
        var br = _body.RectTransform;
        br.SizeDelta = new Vector2(textW, bodyH);
        br.AnchoredPosition = new Vector2(left, top - titleH - LineGap - bodyH / 2);
    }

    protected override void LateUpdate()
    {
        // The fonts' sizes follow the view: the card is measured again when the view changes size.
        if (_card == null || !_card.GameObject.ActiveSelf) return;
        var view = (Engine.Screen.Width, Engine.Screen.Height);
        if (view != _fittedView) Fit();
    }

    /// <summary>Fades the card out, then hides it.</summary>
    public void FadeAway()
    {
        if (_card == null || !_card.GameObject.ActiveSelf) return;
        _animator!.SetTrigger("Hide");
        Invoke(nameof(Hide), FadeSeconds + 0.05f);
    }

    public void Hide() => _card?.GameObject.SetActive(false);
}
