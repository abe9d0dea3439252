using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The shop's strip of pages, one per pot, copied from its first child (the hidden template). It rests on the pot the
/// shop shows, follows a drag only weakly, and on release turns one page when the swipe covered at least
/// <see cref="percentThreshold"/> of the screen's width, or springs back; each turn is announced by
/// <see cref="OnSwpie"/> (+1 next, −1 previous) before the strip settles on the new page over <see cref="easing"/>
/// seconds. The Left and Right keys, the mouse wheel and the arrow buttons turn pages the same way.
/// </summary>
public sealed class PageSwiper : Component, IDragHandler, IEndDragHandler, IKeyUser
{
    public Vector3 panelLocation;
    public Shop? shop;
    public float percentThreshold = 0.2f;
    public float easing = 0.5f;
    public AudioClip? swpie;
    public float panelDiff;
    public RectTransform? rectTransform;
    public int totalPages = 1;
    public int currentPage = 1;
    public float sensitivity;
    /// <summary>Buttons beside the page that turn to the previous and the next page; each shows while there is one.</summary>
    public Button? previousButton, nextButton;

    /// <summary>Raised on every page turn with +1 (next page) or −1 (previous page).</summary>
    public static event Action<int>? OnSwpie;

    private float _wheel;

    static PageSwiper() => GameStatics.OnReset(() => OnSwpie = null);

    protected override void Start()
    {
        CreatePages();
        InitPageSwiper();
    }

    public void CreatePages()
    {
        if (Transform.ChildCount == 0 || shop == null)
        {
            Log.Error("PageSwiper: no page template or no shop; the strip has no pages");
            return;
        }
        var template = Transform.GetChild(0).GameObject;
        for (int k = 0; k < shop.pot.Length; k++)
        {
            var page = Instantiate(template, Transform);
            page.Name = "Page " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var image = page.Transform.Find(PotImageName)?.GameObject.GetComponent<Image>();
            if (image != null) image.Sprite = shop.pot[k].sprite;
            var title = page.Transform.Find(PotTitleName)?.GameObject.GetComponent<Text>();
            if (title != null) title.Value = shop.pot[k].title ?? "";
            ShowLock(page.Transform, !shop.pot[k].isUnlock);
            page.SetActive(true);
        }
    }

    /// <summary>Names of a page's pot picture, its name and its lock (children of the template).</summary>
    public const string PotImageName = "PotImage", PotTitleName = "PotName", LockName = "Lock";

    /// <summary>Shows or hides the lock of a page (a pot not owned yet).</summary>
    public static void ShowLock(Transform page, bool locked) => page.Find(LockName)?.GameObject.SetActive(locked);

    public void InitPageSwiper()
    {
        sensitivity = MathF.Abs(Engine.Screen.Width / 5f);
        rectTransform = Transform as RectTransform;
        totalPages = Transform.ChildCount - 1;
        Invoke(nameof(PageDifference), 0.1f);
    }

    public void PageDifference()
    {
        if (rectTransform == null) return;
        panelDiff = Transform.ChildCount > 2 ? Anchored(2).X - Anchored(1).X : 0f;
        int shown = shop?.currentPot ?? 0;
        rectTransform.AnchoredPosition = new Vector2(-panelDiff * shown, 0f);
        panelLocation = new Vector3(rectTransform.AnchoredPosition, 0f);
        currentPage = Math.Clamp(shown + 1, 1, Math.Max(1, totalPages));
    }

    private Vector2 Anchored(int child) => Transform.GetChild(child) is RectTransform rt ? rt.AnchoredPosition : Vector2.Zero;

    /// <summary>Whether there is a page that way: the next one for <paramref name="direction"/> > 0, else the previous.</summary>
    public bool CanPageSwipe(float direction) => direction > 0 ? currentPage < totalPages : currentPage > 1;

    /// <summary>While the shop closes (it no longer follows the pages) the strip stays where it is.</summary>
    private bool Follows => shop == null || shop.IsOpen;

    public void OnDrag(PointerEventData data)
    {
        if (rectTransform == null || !Follows) return;
        float d = data.PressPosition.X - data.Position.X;
        float e = CanPageSwipe(d) ? d : 0f;
        rectTransform.AnchoredPosition = new Vector2(panelLocation.X - (sensitivity > 0f ? e / sensitivity : 0f), 0f);
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (rectTransform == null) return;
        float d = data.PressPosition.X - data.Position.X;
        float p = d / Math.Max(1, Engine.Screen.Width);
        if (Follows && MathF.Abs(p) >= percentThreshold && CanPageSwipe(d)) Turn(p > 0 ? 1 : -1);
        else SpringBack();
    }

    /// <summary>Turns a page towards <paramref name="direction"/> (+1 next, −1 previous) when there is one there; springs back otherwise.</summary>
    public void Swipe(int direction)
    {
        if (rectTransform == null) return;
        if (Follows && direction != 0 && CanPageSwipe(direction)) Turn(direction);
        else SpringBack();
    }

    private void Turn(int direction)
    {
        Vector3 location;
        if (direction > 0)
        {
            currentPage += 1;
            location = panelLocation + new Vector3(-panelDiff, 0f, 0f);
            OnSwpie?.Invoke(1);
        }
        else
        {
            currentPage -= 1;
            location = panelLocation + new Vector3(panelDiff, 0f, 0f);
            OnSwpie?.Invoke(-1);
        }
        StartRoutine(SmoothMove(new Vector3(rectTransform!.AnchoredPosition, 0f), location, easing));
        panelLocation = location;
        if (swpie != null)
        {
            var cam = Camera.Main(Engine);
            Engine.Audio.PlayClipAtPoint(swpie, cam?.Transform.Position ?? Vector3.Zero, 1f);
        }
    }

    private void SpringBack() => StartRoutine(SmoothMove(new Vector3(rectTransform!.AnchoredPosition, 0f), panelLocation, easing));

    /// <summary>Moves the strip from <paramref name="startpos"/> to <paramref name="endpos"/> over <paramref name="seconds"/> with a smooth step.</summary>
    public IEnumerator<Wait> SmoothMove(Vector3 startpos, Vector3 endpos, float seconds)
    {
        float t = 0f;
        do
        {
            t += seconds > 0f ? Time.DeltaTime / seconds : 2f;
            var at = Vector3.Lerp(startpos, endpos, Mathf.SmoothStep01(t));
            if (rectTransform != null) rectTransform.AnchoredPosition = new Vector2(at.X, at.Y);
            yield return Wait.NextFrame;
        }
        while (t <= 1f);
    }

    /// <summary>Keys and the wheel act on the shop while it is the popup in front.</summary>
    private bool InFront => Follows && shop?.shopRoot?.GetComponent<Popup>() is { } card && Popup.Topmost(Engine) == card;

    /// <summary>Left and Right turn the pages (the focus moves with Tab, Up, Down and the d-pad meanwhile).</summary>
    public bool UsesKey(Key key) => (key is Key.Left or Key.Right) && InFront;

    protected override void Update()
    {
        previousButton?.GameObject.SetActive(CanPageSwipe(-1));
        nextButton?.GameObject.SetActive(CanPageSwipe(1));
        if (!InFront) { _wheel = 0f; return; }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Right)) Swipe(1);
        else if (input.GetKeyDown(Key.Left)) Swipe(-1);
        // One page per notch of the wheel: turned towards the player for the next page, away for the previous.
        float scroll = input.ScrollDelta;
        if (scroll == 0f) return;
        if (MathF.Sign(scroll) != MathF.Sign(_wheel)) _wheel = 0f;
        _wheel += scroll;
        while (MathF.Abs(_wheel) >= 1f)
        {
            int direction = _wheel < 0f ? 1 : -1;
            _wheel += direction;
            Swipe(direction);
        }
    }
}
