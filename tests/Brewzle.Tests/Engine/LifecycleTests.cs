/*
 * Checks when the engine calls components and what happens to objects as they are created,
 * switched off, destroyed, looked up and copied. Probe components append the name of each callback
 * to a journal; a test drives frames by hand, through Loop.RunFrame with a chosen length or
 * through GameDriver.Step, and then compares the journal with the sequence it expects. Every test
 * builds its own driver and engine, so they can run in any order.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Core;

public class LifecycleTests
{
    private static (Platform.Engine e, GameObject go, Probe p) Make(bool active = true)
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var go = e.CreateObject("obj");
        go.SetActive(active);
        var p = go.AddComponent<Probe>();
        return (e, go, p);
    }

    /// <summary>
    /// Each row holds the whole journal since creation, not just what the last action added.
    /// "activated later" shows that Awake waits for the first activation, and "destroy" that
    /// OnDisable comes before OnDestroy.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "create", new[] { "p:Awake", "p:OnEnable" } },
        { "first frame", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate" } },
        { "second frame", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:FixedUpdate", "p:Update", "p:LateUpdate" } },
        { "disable", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:OnDisable" } },
        { "re-enable", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnEnable", "p:Update", "p:LateUpdate" } },
        { "destroy", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnDestroy" } },
        { "deactivate parent", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:OnDisable" } },
        { "inactive at creation", Array.Empty<string>() },
        { "activated later", new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_follow_the_lifecycle(string scenario, string[] expected)
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var parent = e.CreateObject("parent");
        var go = e.CreateObject("obj", parent.Transform);
        // The object has to be switched off before the probe is added: on an active object, adding
        // it runs Awake and OnEnable at once, as the "create" row shows.
        if (scenario is "inactive at creation" or "activated later") go.SetActive(false);
        var p = go.AddComponent<Probe>();
        switch (scenario)
        {
            case "create": break;
            case "first frame":
                e.Loop.RunFrame(0.02f); // one physics step, before the first-frame callback
                break;
            case "second frame":
                // The first frame's physics step comes before the probe's Start and leaves no
                // FixedUpdate in the journal; the second frame's step does, ahead of Update.
                e.Loop.RunFrame(0.02f); e.Loop.RunFrame(0.02f);
                break;
            case "disable":
                // The probe is disabled between two frames, so the second one must add neither
                // Update nor LateUpdate after OnDisable.
                e.Loop.RunFrame(0.01f); p.Enabled = false; e.Loop.RunFrame(0.01f);
                break;
            case "re-enable":
                e.Loop.RunFrame(0.01f); p.Enabled = false; e.Loop.RunFrame(0.01f); p.Enabled = true; e.Loop.RunFrame(0.01f);
                break;
            case "destroy":
                e.Loop.RunFrame(0.01f); e.Destroy(go); e.Loop.RunFrame(0.01f);
                Assert.True(go.IsDestroyed);
                Assert.Null(e.Find("obj"));
                break;
            case "deactivate parent":
                e.Loop.RunFrame(0.01f); parent.SetActive(false); e.Loop.RunFrame(0.01f);
                // Switching the parent off disables the child's components but leaves the child's
                // own flag set, so the two properties differ here.
                Assert.False(go.ActiveInHierarchy);
                Assert.True(go.ActiveSelf);
                break;
            case "inactive at creation":
                e.Loop.RunFrame(0.01f);
                break;
            case "activated later":
                e.Loop.RunFrame(0.01f); go.SetActive(true); e.Loop.RunFrame(0.01f);
                break;
        }
        Assert.Equal(expected, p.Journal);
    }

    [Fact]
    public void Frame_runs_steps_in_the_documented_order()
    {
        // Scene 1 exists only to give the load below somewhere to go.
        var game = new TestGame().With(1, e => e.CreateObject("next"));
        using var d = new GameDriver(game);
        var e = d.Engine;
        var log = new List<string>();
        var a = e.CreateObject("a").AddComponent<Ordered>(c => (c.Id, c.Journal) = ("a", log));
        e.Loop.Draw = _ => log.Add("draw");
        // This frame gets the Start of "a" out of the way, so that only "b" starts in the frame
        // under test.
        d.Step();
        a.StartRoutine(Waits(log)); // runs at once up to its first wait
        a.StartRoutine(Seconds(log));
        // Even with no delay the call is queued: Ping runs in the next frame, after the updates.
        a.Invoke(nameof(Ordered.Ping), 0f);
        // At 0.001 s the tween is shorter than one frame, so it finishes within the next step.
        e.Tweens.Value(0f, 1f, 0.001f, _ => { }).WhenDone(() => log.Add("tween"));
        // "b" joins after the first frame, so its Start falls into the measured one. The physics
        // step comes before that Start, which is why the list below has no "b:FixedUpdate".
        e.CreateObject("b").AddComponent<Ordered>(c => (c.Id, c.Journal) = ("b", log));
        // The load is only requested here; the old scene still gets its full frame, down to the
        // end-of-frame wait.
        e.Scenes.LoadSceneAsync(1);
        // Drops the entries of the first frame, so the list compared below covers one frame
        // exactly.
        log.Clear();
        d.Step(); // the second 1/60 s frame: one physics step falls due
        Assert.Equal(new[]
        {
            "a:FixedUpdate", "fixed-wait", "b:Start", "a:Update", "b:Update", "seconds-wait", "a:Ping", "tween",
            "a:LateUpdate", "b:LateUpdate", "draw", "end-wait",
        }, log);
        Assert.Equal(1, e.Scenes.Active!.BuildIndex); // the load replaced the scene at the end of that frame
        Assert.Null(e.Find("a"));

        static IEnumerator<Wait> Waits(List<string> log)
        {
            yield return Wait.FixedStep;
            log.Add("fixed-wait");
            yield return Wait.EndOfFrame;
            log.Add("end-wait");
        }
        // A wait of zero seconds still suspends the routine; it resumes in the next frame, after
        // the updates.
        static IEnumerator<Wait> Seconds(List<string> log)
        {
            yield return Wait.Seconds(0f);
            log.Add("seconds-wait");
        }
    }

    /// <summary>
    /// Both instances write to one shared list under their own Id, which makes the order between
    /// objects visible and not just the order within one. Ping is reached by name through Invoke.
    /// </summary>
    private sealed class Ordered : Component
    {
        public List<string> Journal = new();
        public string Id = "";
        protected override void Start() => Journal.Add($"{Id}:Start");
        protected override void FixedUpdate() => Journal.Add($"{Id}:FixedUpdate");
        protected override void Update() => Journal.Add($"{Id}:Update");
        protected override void LateUpdate() => Journal.Add($"{Id}:LateUpdate");
        public void Ping() => Journal.Add($"{Id}:Ping");
    }

    [Fact]
    public void Components_added_while_building_are_created_after_the_build()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        string? seen = null;
        // Inside the batch Awake is held back until EndBatch, so a field set after AddComponent is
        // already in place when Awake reads it. Without the batch, Awake would run on adding and
        // see "default".
        e.BeginBatch();
        var go = e.CreateObject("obj");
        var c = go.AddComponent<ConfiguredProbe>();
        c.Value = "configured";
        e.EndBatch();
        seen = c.SeenInAwake;
        Assert.Equal("configured", seen);
    }

    private sealed class ConfiguredProbe : Component
    {
        public string Value = "default";
        public string? SeenInAwake;
        protected override void Awake() => SeenInAwake = Value;
    }

    [Fact]
    public void Destroyed_object_gets_no_more_callbacks_and_leaves_its_parent_at_end_of_frame()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        d.Step(1);
        e.Destroy(parent);
        Assert.Equal(1, parent.Transform.ChildCount); // still in the hierarchy during this frame
        // Counted after Destroy, so callbacks made by that call itself are included; anything the
        // next two frames add fails the test.
        int before = p.Journal.Count;
        d.Step(2);
        Assert.Equal(before, p.Journal.Count);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(e.AllObjects, o => o == child || o == parent);
    }

    [Fact]
    public void App_events_reach_live_components()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var probe = e.CreateObject("b").AddComponent<Probe>();
        var off = e.CreateObject("c");
        var offProbe = off.AddComponent<Probe>();
        // Switched off after its probe was added, so the probe has been created and is left out
        // only because its object is inactive.
        off.SetActive(false);
        e.Input.ReportFocus(false);
        e.Input.ReportPause(true);
        e.Input.ReportQuit();
        // The events are reported before this frame and the journals read after it, so the test
        // does not depend on whether they arrive at once or during the frame.
        d.Step(1);
        Assert.Contains("p:Focus(False)", probe.Journal);
        Assert.Contains("p:Pause(True)", probe.Journal);
        Assert.Contains("p:Quit", probe.Journal);
        Assert.DoesNotContain(offProbe.Journal, s => s.Contains("Focus"));
    }

    [Fact]
    public void Find_returns_active_objects_only_and_by_tag()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        // The inactive object is created first under the same name, so a search that just took the
        // first match would return the wrong one.
        var a = e.CreateObject("Same");
        a.SetActive(false);
        var b = e.CreateObject("Same");
        b.Tag = "Metaball_liquid";
        Assert.Same(b, e.Find("Same"));
        Assert.Same(b, e.FindWithTag("Metaball_liquid"));
        b.SetActive(false);
        Assert.Null(e.Find("Same"));
        Assert.Empty(e.FindObjectsWithTag("Metaball_liquid"));
    }

    [Fact]
    public void SendMessage_calls_the_named_method_with_its_argument()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var go = e.CreateObject("overlay");
        var r = go.AddComponent<Receiver>();
        // The method is found by its name in a string, so renaming Receiver.LoadLevel would break
        // this call without a compile error.
        go.SendMessage("LoadLevel", 2);
        Assert.Equal(2, r.Got);
    }

    private sealed class Receiver : Component
    {
        /// <summary>
        /// Starts at -1 so that a message that never arrived cannot pass for a level number.
        /// </summary>
        public int Got = -1;
        public void LoadLevel(int sceneindex) => Got = sceneindex;
    }

    [Fact]
    public void Instantiate_copies_fields_and_points_inner_references_at_the_copies()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var template = e.CreateObject("Drop");
        template.Tag = "Metaball_liquid";
        var child = e.CreateObject("Inner", template.Transform);
        var holder = template.AddComponent<Holder>();
        // The fields cover the cases a copy must tell apart: the template itself, an object below
        // it, an object outside it, a list of references and a plain value.
        holder.Own = template;
        holder.Inner = child;
        holder.Outside = e.CreateObject("Outside");
        holder.List = new List<GameObject> { child };
        holder.Number = 7;

        var copy = e.Instantiate(template);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h2);
        Assert.Equal("Metaball_liquid", copy.Tag);
        Assert.Same(copy, h2.Own);
        Assert.Same(copy.Transform.GetChild(0).GameObject, h2.Inner);
        // An object outside the copied tree is not duplicated, so template and copy go on sharing
        // it.
        Assert.Same(holder.Outside, h2.Outside);
        Assert.Same(copy.Transform.GetChild(0).GameObject, h2.List![0]);
        // The list must be a new one as well; with a shared list, pointing its entry at the copy's
        // child would change the template too.
        Assert.NotSame(holder.List, h2.List);
        Assert.Equal(7, h2.Number);
        // The template woke once and has 1. The copy takes over that 1 and its own Awake raises it
        // to 2; if Awake ran before the fields were copied, it would end at 1.
        Assert.Equal(1, holder.Awakes);
        Assert.Equal(2, h2.Awakes); // fields are copied, then the copy is created
    }

    private sealed class Holder : Component
    {
        public GameObject? Own, Inner, Outside;
        public List<GameObject>? List;
        public int Number;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }
}
