using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// An on-screen console for testers that survives scene loads. Its log takes text and discards it, so its panel stays
/// empty in this game. In a build with the developer aids on, Tab shows and hides the panel; the panel also passes
/// the tester's consent and age choices to the advertising networks.
/// </summary>
public sealed class Dbug : Component, IKeyUser
{
    public static Dbug? _;
    /// <summary>Template of one line.</summary>
    public GameObject? txtReference;
    /// <summary>The panel (built the first time it is shown).</summary>
    public GameObject? console;
    /// <summary>Parent of the line objects.</summary>
    public Transform? holder;
    public List<GameObject> debugs = new();
    /// <summary>Whether Tab toggles the panel (builds with the developer aids on).</summary>
    public bool toggleKey;

    static Dbug() => GameStatics.OnReset(() => _ = null);

    protected override void Awake()
    {
        Engine.DontDestroyOnLoad(GameObject);
        _ = this;
    }

    protected override void Update()
    {
        if (toggleKey && Engine.Input.GetKeyDown(Key.Tab) && Engine.Ads?.HoldsInput != true) Close();
    }

    /// <summary>Tab is the console's own while it toggles the panel.</summary>
    public bool UsesKey(Key key) => key == Key.Tab && toggleKey;

    /// <summary>Takes a line and discards it.</summary>
    public new void Log(string value) { }

    public void Clear()
    {
        while (debugs.Count > 0)
        {
            Engine.Destroy(debugs[0]);
            debugs.RemoveAt(0);
        }
    }

    /// <summary>Shows the panel when it is hidden and hides it when it shows.</summary>
    public void Close()
    {
        if (console == null || console.IsDestroyed) Build();
        console!.SetActive(!console.ActiveSelf);
    }

    public static IEnumerable<string> Pictures => new[] { ArtNames.PanelDark, ArtNames.ButtonBlue, ArtNames.ButtonRound, ArtNames.IconClose };

    private void Build()
    {
        var e = Engine;
        // The console's object is its own canvas (see AdsSetup.CreateConsole).
        var panel = UiKit.Image(e, Transform, "DbugConsole", ArtNames.PanelDark, UiKit.Centre, new Vector2(0, 200), new Vector2(960, 1100), raycast: true);
        UiKit.Text(e, panel.Transform, "Title", "Debug console", 56, UiKit.Top, new Vector2(0, -80), new Vector2(800, 80), UiKit.Gold);
        var lines = UiKit.Node(e, panel.Transform, "Lines", UiKit.Centre, new Vector2(0, 60), new Vector2(860, 560));
        var template = UiKit.Text(e, lines.Transform, "Line", "", 30, UiKit.Top, Vector2.Zero, new Vector2(860, 40), UiKit.Cream, TextAlign.Left);
        template.GameObject.SetActive(false);
        (string name, string label, float x, float y, Action act)[] buttons =
        {
            ("ConsentYes", "Consent: yes", -220, 250, () => AdsManager.AdsM?.mediationScript?.Consent(true)),
            ("ConsentNo", "Consent: no", 220, 250, () => AdsManager.AdsM?.mediationScript?.Consent(false)),
            ("AgeOn", "Age limit: on", -220, 120, () => AdsManager.AdsM?.mediationScript?.RestrictAge(true)),
            ("AgeOff", "Age limit: off", 220, 120, () => AdsManager.AdsM?.mediationScript?.RestrictAge(false)),
        };
        foreach (var (name, label, x, y, act) in buttons)
            UiKit.Button(e, panel.Transform, name, ArtNames.ButtonBlue, UiKit.Bottom, new Vector2(x, y), new Vector2(400, 100), act, label: label, labelSize: 38);
        UiKit.Button(e, panel.Transform, "DbugClear", ArtNames.ButtonBlue, UiKit.TopLeft, new Vector2(150, -80), new Vector2(220, 90), Clear, label: "Clear", labelSize: 38);
        UiKit.IconButton(e, panel.Transform, "DbugClose", ArtNames.IconClose, UiKit.TopRight, new Vector2(-80, -80), 110, Close);
        console = panel.GameObject;
        holder = lines.Transform;
        txtReference = template.GameObject;
        console.SetActive(false);
    }
}
