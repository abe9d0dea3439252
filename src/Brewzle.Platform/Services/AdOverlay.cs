using System.Globalization;
using System.Numerics;

namespace Brewzle.Platform;

/// <summary>A full-screen advertisement on screen: its unit, how long it has shown, and what the player may do.</summary>
public sealed class AdCard
{
    private readonly AdNetwork _network;

    internal AdCard(AdUnit unit, AdNetwork network)
    {
        Unit = unit;
        _network = network;
    }

    public AdUnit Unit { get; }
    public bool IsRewarded => Unit is RewardedAd;
    /// <summary>Seconds the card has shown.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Whether the close button shows: a rewarded card at once, an interstitial after its first seconds.</summary>
    public bool CanClose => IsRewarded || Elapsed >= AdNetwork.InterstitialCloseSeconds - 1e-4f;
    /// <summary>The reward has been earned (rewarded cards).</summary>
    public bool Earned { get; private set; }
    /// <summary>Whole seconds left on the card's countdown (to the reward, or to the close button).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, (IsRewarded ? AdNetwork.RewardedSeconds : AdNetwork.InterstitialCloseSeconds) - Elapsed) - 1e-4f);

    /// <summary>The countdown's text on the card (made again only when it changes).</summary>
    public string CountdownText
    {
        get
        {
            // the second shown, or -1 once the countdown is over
            int key = IsRewarded ? (Earned ? -1 : SecondsLeft) : (CanClose ? -1 : SecondsLeft);
            if (_countdown != null && key == _countdownKey) return _countdown;
            _countdownKey = key;
            return _countdown = IsRewarded
                ? (Earned ? "Reward earned" : $"Reward in {SecondsLeft.ToString(CultureInfo.InvariantCulture)} s")
                : (CanClose ? "" : $"Close in {SecondsLeft.ToString(CultureInfo.InvariantCulture)} s");
        }
    }

    private string? _countdown;
    private int _countdownKey;

    internal int openedFrame;
    /// <summary>The frame in which the card opened.</summary>
    public int OpenedFrame => openedFrame;

    internal void Advance(float seconds)
    {
        Elapsed += seconds;
        if (IsRewarded && !Earned && Elapsed >= AdNetwork.RewardedSeconds - 1e-4f)
        {
            Earned = true;
            _network.Earned(this);
        }
    }
}

/// <summary>
/// The cards of the ad network: a canvas above every other, whose dark layer takes every press while a card shows,
/// the card's picture, a plain "Sample advertisement" line, its countdown and its close button (Esc or Enter too).
/// Built the first time a card shows; it survives scene loads.
/// </summary>
internal sealed class AdOverlay
{
    public const int SortingOrder = 1000;
    private static readonly Colour Cream = new(1f, 0.96f, 0.86f, 1f);
    private static readonly Colour Ink = new(0.16f, 0.09f, 0.22f, 1f);

    private readonly Engine _e;
    private readonly AdNetwork _network;
    private GameObject? _root;
    private Image? _picture;
    private Text? _countdown;
    private GameObject? _chip, _close;

    public AdOverlay(Engine engine, AdNetwork network)
    {
        _e = engine;
        _network = network;
    }

    public AdCard? Card { get; private set; }

    public void Open(AdCard card)
    {
        if (_root == null || _root.IsDestroyed) Build();
        Card = card;
        card.openedFrame = _e.Time.FrameCount;
        var art = _network.Art;
        _picture!.Sprite = card.IsRewarded ? art?.Rewarded : art?.Interstitial;
        _picture.Color = _picture.Sprite != null ? Colour.White : new Colour(0.22f, 0.16f, 0.36f, 1f);
        _root!.SetActive(true);
        Refresh();
    }

    public void Tick(float dt)
    {
        var card = Card;
        if (card == null) return;
        if (card.openedFrame != _e.Time.FrameCount) card.Advance(dt);
        Refresh();
    }

    private void Refresh()
    {
        var card = Card;
        if (card == null) return;
        var text = card.CountdownText;
        _countdown!.Value = text;
        _chip!.SetActive(text.Length > 0);
        _close!.SetActive(card.CanClose);
    }

    private void CloseCard()
    {
        var card = Card;
        if (card == null || !card.CanClose) return;
        Card = null;
        _root!.SetActive(false);
        _network.Closed(card);
    }

    private void Build()
    {
        var e = _e;
        var art = _network.Art;
        var canvas = e.Ui.CreateCanvas("AdOverlay", SortingOrder);
        e.DontDestroyOnLoad(canvas);
        _root = Stretch(canvas.Transform, "AdCard");
        // The dark layer under the card takes every press: nothing of the game is reached while a card shows.
        _root.AddComponent<Image>(i => { i.Color = new Colour(0.02f, 0.01f, 0.04f, 0.94f); i.RaycastTarget = true; });
        _picture = Stretch(_root.Transform, "AdPicture").AddComponent<Image>(i => i.RaycastTarget = false);

        var label = Node(_root.Transform, "AdLabel", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(1000, 60));
        label.AddComponent<Text>(t =>
        {
            t.Value = "Sample advertisement";
            t.FontSize = 40;
            t.Color = Cream;
            t.OutlineColor = Ink;
            t.OutlineWidth = 3;
        });

        _chip = Node(_root.Transform, "AdChip", new Vector2(0f, 1f), new Vector2(230, -130), new Vector2(400, 96));
        _chip.AddComponent<Image>(i => { i.Sprite = art?.Badge; i.Color = art?.Badge != null ? Colour.White : new Colour(0, 0, 0, 0.55f); i.RaycastTarget = false; });
        _countdown = Node(_chip.Transform, "AdCountdown", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(380, 80)).AddComponent<Text>(t =>
        {
            t.FontSize = 44;
            t.Color = Cream;
            t.OutlineColor = Ink;
            t.OutlineWidth = 3;
        });

        _close = Node(_root.Transform, "AdCloseButton", new Vector2(1f, 1f), new Vector2(-96, -130), new Vector2(128, 128));
        var closeImage = _close.AddComponent<Image>(i => { i.Sprite = art?.CloseButton; i.Color = Colour.White; i.RaycastTarget = true; });
        var button = _close.AddComponent<Button>(b => b.TargetGraphic = closeImage);
        button.OnClick.AddListener(CloseCard);
        _close.AddComponent<KeyBinding>(k => k.Keys = new[] { Key.Escape, Key.Enter });
        var icon = Node(_close.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(80, 80));
        if (art?.CloseIcon != null) icon.AddComponent<Image>(i => { i.Sprite = art.CloseIcon; i.RaycastTarget = false; });
        else icon.AddComponent<Text>(t => { t.Value = "X"; t.FontSize = 64; t.Color = Ink; });

        _root.SetActive(false);
    }

    private GameObject Stretch(Transform parent, string name)
    {
        var go = _e.CreateUiObject(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return go;
    }

    private GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = _e.CreateUiObject(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }
}
