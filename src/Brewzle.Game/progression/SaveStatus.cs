using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// One status line at the top of the screen while the stored settings cannot be written (a full disk, a read-only
/// file): "Progress cannot be saved: REASON". Play goes on meanwhile, on the values the stored settings keep in
/// memory. While the line shows, the stored settings are asked every few seconds to write those values back; once
/// they can, the line goes away.
/// </summary>
public sealed class SaveStatus : Component
{
    public const string Prefix = "Progress cannot be saved: ";
    /// <summary>Seconds between two tries to write back what is kept in memory (real seconds, pauses included).</summary>
    public const float RetrySeconds = 5f;
    public const string ObjectName = "SaveStatus";

    public Text? line;
    private Image? _panel;
    private float _nextTry;

    public static string TextFor(string reason) => Prefix + reason;

    protected override void Awake() => _nextTry = Time.UnscaledTime + RetrySeconds;

    protected override void Update()
    {
        var prefs = Engine.Prefs;
        var problem = prefs.SaveProblem;
        if (problem != null && Time.UnscaledTime >= _nextTry)
        {
            _nextTry = Time.UnscaledTime + RetrySeconds;
            if (prefs.TryWriteBack()) problem = null;
        }
        if (problem == null)
        {
            if (_panel != null && _panel.GameObject.ActiveSelf) _panel.GameObject.SetActive(false);
            return;
        }
        if (_panel == null) Build();
        var text = TextFor(problem);
        if (line!.Value != text) line.Value = text;
        if (!_panel!.GameObject.ActiveSelf) _panel.GameObject.SetActive(true);
    }

    private void Build()
    {
        var e = Engine;
        // Just under the top bar (pause, level, coins), above what the screens show below it.
        _panel = UiKit.Image(e, Transform, ObjectName, ArtNames.PanelDark, UiKit.Top, new Vector2(0, -192), new Vector2(980, 60));
        line = UiKit.Text(e, _panel.Transform, "SaveStatusText", "", 30, UiKit.Centre, Vector2.Zero, new Vector2(930, 50), UiKit.Gold);
        line.Bold = false;
    }
}
