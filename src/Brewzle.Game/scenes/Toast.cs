using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The game's one toast: a small card at the bottom of the screen with a badge, a title and a line or two of text,
/// sized to its content, that tells the player what a press did when nothing else shows it (what the share sheet
/// received, a video that is not available, a link that cannot be opened). It pops in, stays a few seconds and fades
/// out; a new toast while it shows replaces its text and starts its time again. Every scene's shell carries one.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>The badge of a toast: a check for what was done, a notice for what could not be.</summary>
    public enum Kind { Done, Notice }

    public static Toast? instance;
    static Toast() => GameStatics.OnReset(() => instance = null);

    /// <summary>Seconds the card stays before it fades.</summary>
    public const float ShowSeconds = 4f;
    private const float FadeSeconds = 0.3f;

    // Reference pixels: the card's padding, the badge, the gap beside it and between the lines, the widest text.
    internal const float Pad = 40f, Badge = 104f, BadgeGap = 28f, LineGap = 10f, MaxTextWidth = 700f, Bottom = 250f;
    internal const float TitleSize = 38f, BodySize = 32f;

    private Image? _card, _badge, _icon;
    private Text? _title, _body;
    private Animator? _animator;
    private (int, int) _fittedView;

    protected override void Awake() => instance = this;

    /// <summary>Shows a toast on the scene's card, or logs it when the scene has none.</summary>
    public static void Say(Engine engine, string title, string body = "", Kind kind = Kind.Notice)
    {
        if (instance is { IsDestroyed: false } t) t.Show(title, body, kind);
        else engine.Log.Info($"Toast (no card to show it): {title} {body}".TrimEnd());
    }

    /// <summary>The title the card shows now, or null while it is hidden.</summary>
    public string? Shown => _card != null && _card.GameObject.ActiveSelf ? _title!.Value : null;

    public void Show(string title, string body = "", Kind kind = Kind.Done)
    {
        if (_card == null) Build();
        _title!.Value = title;
        _body!.Value = body;
        _body.GameObject.SetActive(_body.Value.Length > 0);
        _badge!.Sprite = GameAssets.Picture(Engine, kind == Kind.Done ? ArtNames.ButtonRoundGreen : ArtNames.ButtonRound);
        _icon!.Sprite = GameAssets.Picture(Engine, kind == Kind.Done ? ArtNames.IconCheck : ArtNames.IconClose);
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
        _card = UiKit.Image(e, Transform, "Toast", ArtNames.PanelDark, UiKit.Bottom, new Vector2(0, Bottom + 90), new Vector2(800, 180));
        _badge = UiKit.Image(e, _card.Transform, "Badge", ArtNames.ButtonRoundGreen, UiKit.Left, new Vector2(Pad + Badge / 2, 0), new Vector2(Badge, Badge));
        _icon = UiKit.Image(e, _badge.Transform, "Check", ArtNames.IconCheck, UiKit.Centre, new Vector2(0, 3), new Vector2(Badge * 0.6f, Badge * 0.6f));
        _title = UiKit.Text(e, _card.Transform, "Title", "", TitleSize, UiKit.Left, Vector2.Zero, new Vector2(100, 50), UiKit.Gold, TextAlign.Left);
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
