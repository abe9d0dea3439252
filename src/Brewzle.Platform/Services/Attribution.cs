using System.Text.Json;

namespace Brewzle.Platform;

/// <summary>Takes the store link that an attribute-and-open-store call answers with.</summary>
public interface IStoreLinkReceiver
{
    void onOpenStoreLinkGenerated(string link);
}

/// <summary>
/// The attribution service of the desktop: the two operations the cross-promotion controls rely on. An impression and
/// an attribute-and-open-store call are each written as one JSON line to analytics/attribution.jsonl in the data
/// folder; the store call answers its receiver on the next frame with the promoted game's store page, made from the
/// app identifier and <see cref="StoreBase"/>. It opens nothing itself: the receiver opens the link it is given.
/// </summary>
public sealed class AttributionService
{
    public const string RecordFile = "attribution.jsonl";
    /// <summary>The name under which the service carries a call's first sub-parameter.</summary>
    public const string FirstSubParameter = "sub1";

    private readonly Engine _e;
    private readonly List<(int Frame, IStoreLinkReceiver Receiver, string Link)> _answers = new();
    private readonly List<(int Frame, IStoreLinkReceiver Receiver, string Link)> _due = new();
    private GameObject? _driver;
    private readonly JsonLineRecord _record;

    internal AttributionService(Engine engine)
    {
        _e = engine;
        _record = new JsonLineRecord(engine, "Attribution", () => RecordPath);
    }

    /// <summary>Scheme and host of the app store whose pages the service answers with.</summary>
    public string StoreBase { get; set; } = "https://play.google.com";

    public string RecordPath => Path.Combine(_e.App.PersistentDataPath, "analytics", RecordFile);

    /// <summary>Answers not yet delivered (tests).</summary>
    public int PendingAnswers => _answers.Count;

    /// <summary>The store page of <paramref name="appId"/>: the identifier escaped, so it cannot add to the address.</summary>
    public string StoreLink(string appId) => StoreBase.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(appId ?? "");

    /// <summary>Records that a promotion of <paramref name="appId"/> was shown. Answers nothing.</summary>
    public void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        Record("impression", appId, campaign, parameters, null);

    /// <summary>
    /// Records a tap on a promotion of <paramref name="appId"/> and answers <paramref name="receiver"/> with the game's
    /// store page on the next frame.
    /// </summary>
    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters, IStoreLinkReceiver receiver)
    {
        var link = StoreLink(appId);
        Record("openStore", appId, campaign, parameters, link);
        EnsureDriver();
        _answers.Add((_e.Time.FrameCount + 1, receiver, link));
    }

    private void EnsureDriver()
    {
        if (_driver is { IsDestroyed: false }) return;
        _driver = _e.CreateObject("Attribution");
        _e.DontDestroyOnLoad(_driver);
        _driver.AddComponent<AttributionDriver>(d => d.service = this);
    }

    internal void Tick()
    {
        if (_answers.Count == 0) return;
        int frame = _e.Time.FrameCount;
        _due.Clear();
        foreach (var a in _answers) if (a.Frame <= frame) _due.Add(a);
        if (_due.Count == 0) return;
        _answers.RemoveAll(_due.Contains);
        foreach (var (_, receiver, link) in _due)
        {
            try { receiver.onOpenStoreLinkGenerated(link); }
            catch (Exception ex) { _e.Log.Exception(ex, "the game's store link receiver"); }
        }
        _due.Clear();
    }

    /// <summary>Appends {"frame", "time", "event", "app", "campaign", "params"[, "link"]}; a file that cannot be written is logged once.</summary>
    private void Record(string evt, string appId, string campaign, IReadOnlyDictionary<string, string> parameters, string? link) =>
        _record.Append(evt, w =>
        {
            w.WriteString("app", appId ?? "");
            w.WriteString("campaign", campaign ?? "");
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            if (link != null) w.WriteString("link", link);
        });
}

/// <summary>Delivers the attribution service's answers each frame (on a persistent object of its own).</summary>
internal sealed class AttributionDriver : Component
{
    internal AttributionService? service;
    protected override void Update() => service?.Tick();
}
