using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The coin balance: stored under "TotalCoin", shown in the coin counter.</summary>
public sealed class CurrencyManager : Component
{
    public static CurrencyManager? CM;
    public Text? totalCoinText;
    public Image? coinImage;
    public int totalCoin;

    static CurrencyManager() => GameStatics.OnReset(() => CM = null);

    protected override void Awake()
    {
        CM = this;
        SetCoin(0);
    }

    /// <summary>Adds coins and shows the balance at once (0 re-reads the stored balance).</summary>
    public void SetCoin(int updateValue)
    {
        if (updateValue != 0)
        {
            totalCoin = StoredProgress.AddCoins(totalCoin, updateValue);
            Engine.Prefs.SetInt(Constant.TotalCoin, totalCoin);
        }
        else totalCoin = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
        if (totalCoinText != null) totalCoinText.Value = totalCoin.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Adds coins (negative to spend) at once and counts the counter to the new balance over 1 s.</summary>
    public void UpdateCoin(int updateValue)
    {
        if (updateValue != 0)
        {
            if (totalCoinText != null) StartRoutine(AddCoinEffect(totalCoin, updateValue, 1f, totalCoinText));
            totalCoin = StoredProgress.AddCoins(totalCoin, updateValue);
            Engine.Prefs.SetInt(Constant.TotalCoin, totalCoin);
        }
        else totalCoin = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
    }

    public IEnumerator<Wait> AddCoinEffect(int stateValue, int endValue, float completeTime, Text txttotalCoin)
    {
        float t = 0f;
        // Counted in 64 bits towards the balance as it is kept: a balance at the end of the range shows no wrap.
        long from = stateValue, to = StoredProgress.AddCoins(stateValue, endValue);
        while (t < completeTime)
        {
            t += Time.DeltaTime / completeTime;
            int shown = (int)(long)(from + (to - from) * (double)Mathf.Clamp01(t));
            txttotalCoin.Value = shown.ToString(CultureInfo.InvariantCulture);
            yield return Wait.EndOfFrame;
        }
    }
}

/// <summary>
/// Pays coins by a flight of ten coin icons from a popup to the coin counter. Each icon carries a tenth of the
/// payout and the last one the remainder, so a flight credits exactly the amount it shows.
/// </summary>
public sealed class Collector : Component
{
    public const int Icons = 10;
    private static readonly Wait s_between = Wait.Seconds(0.1f);

    public static Collector? instance;
    public static event Action<int>? OnCoinDeduct;
    public static event Action? OnCoinAdded;

    public AudioClip? collectClip;
    public List<GameObject> createdItems = new();
    public Transform? origan;
    public Transform? target;
    public int amount;
    public GameObject? item;

    static Collector() => GameStatics.OnReset(() => { instance = null; OnCoinDeduct = null; OnCoinAdded = null; });

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    /// <summary>The coins icon <paramref name="index"/> (0..9) of a flight of <paramref name="amount"/> carries.</summary>
    public static int Share(int amount, int index) => index < Icons - 1 ? amount / Icons : amount - (Icons - 1) * (amount / Icons);

    public void Collect(GameObject? icon, Transform? origin, Transform? to, int payout)
    {
        Log.Info("Collect");
        origan = origin;
        target = to;
        amount = payout;
        item = icon;
        if (createdItems.Count == 0 && item != null)
        {
            var top = Transform.Root;
            for (int i = 0; i < Icons; i++)
            {
                var copy = Instantiate(item, top);
                copy.SetActive(false);
                createdItems.Add(copy);
            }
        }
        StartRoutine(Flight());
    }

    private Vector2 CanvasPoint(Transform? t)
    {
        if (t == null) return Vector2.Zero;
        if (t is RectTransform rt) { var c = rt.WorldCenter; return new Vector2(c.X, c.Y); }
        var cam = Camera.Main(Engine);
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(t.Position);
        return Engine.Ui.ScreenToCanvas(new Vector2(s.X, s.Y));
    }

    private IEnumerator<Wait> Flight()
    {
        var o = CanvasPoint(origan);
        var g = CanvasPoint(target);
        int arrived = 0;
        for (int i = 0; i < createdItems.Count; i++)
        {
            var icon = createdItems[i];
            icon.Transform.Position = new Vector3(o, 0f);
            if (icon.Transform is RectTransform rt) rt.SizeDelta = new Vector2(50f, 50f);
            icon.Transform.SetAsLastSibling();
            icon.SetActive(true);
            OnCoinDeduct?.Invoke(Share(amount, i));
            icon.Transform.TweenPosition(new Vector3(g, 0f), 0.5f).WhenDone(() =>
            {
                int j = arrived++;
                if (j < createdItems.Count) createdItems[j].SetActive(false);
                CurrencyManager.CM?.SetCoin(Share(amount, j));
                if (collectClip != null)
                {
                    var cam = Camera.Main(Engine);
                    Engine.Audio.PlayClipAtPoint(collectClip, cam?.Transform.Position ?? Vector3.Zero, 1f);
                }
            });
            yield return s_between;
        }
        OnCoinAdded?.Invoke();
    }
}
