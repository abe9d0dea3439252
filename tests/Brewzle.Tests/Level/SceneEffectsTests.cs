/*
 * Steps a game driver frame by frame and reads back colours, transforms, trigger flags and active
 * states to check the level's visual pieces. The fade and slide-in test plays a whole numbered
 * level through LevelRun, while the others build a bare scene holding just the components they
 * need and set their fields in the AddComponent callback. The class sits in the "Game" collection,
 * so xUnit does not run it in parallel with that collection's other classes, which matters because
 * FadeEffect.instance is static.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Brewzle.Tests.Liquid;

namespace Brewzle.Tests.Level;

/// <summary>The level's small scene pieces: the fade, the pipes sliding in, the hint dialogs, the pulsing, the camera fit.</summary>
[Collection("Game")]
public class SceneEffectsTests
{
    [Fact]
    public void The_level_fades_in_its_pipes_and_buttons_slide_in_and_a_second_fade_starts_again_from_black()
    {
        using var r = LevelRun.Numbered(); // 1.2 s into the level
        // LevelRun has already stepped past the 1 s slide, so these are the resting places,
        // mirrored left and right.
        Assert.Equal(-3.1f, r.E.Find("LeftPipe")!.Transform.Position.X, 4);
        Assert.Equal(3.1f, r.E.Find("RightPipe")!.Transform.Position.X, 4);
        Assert.Equal(100f, ((RectTransform)r.E.Find("LeftPourButton")!.Transform).AnchoredPosition.X, 3);
        Assert.Equal(-100f, ((RectTransform)r.E.Find("RightPourButton")!.Transform).AnchoredPosition.X, 3);
        var fade = FadeEffect.instance!;
        Assert.Equal(0f, fade.image!.Color.a, 4);

        fade.FadeOut();
        Assert.Equal(Colour.Black, fade.image.Color);
        r.D.StepSeconds(0.5f);
        // The range leaves the fade's curve open; the exact value is kept to compare with the
        // second fade at the same age.
        float halfway = fade.image.Color.a;
        Assert.InRange(halfway, 0.05f, 0.6f);
        fade.FadeOut(); // restarts from opaque black
        Assert.Equal(1f, fade.image.Color.a);
        r.D.StepSeconds(0.5f);
        Assert.Equal(halfway, fade.image.Color.a, 2);
        // Together with the 0.5 s above this makes 1.05 s since the restart, by which time the
        // fade must have ended at exactly zero alpha.
        r.D.StepSeconds(0.55f);
        Assert.Equal(new Colour(0, 0, 0, 0), fade.image.Color);
    }

    [Theory]
    [InlineData("pipe", true, "PipeEnable")]
    [InlineData("pipe", false, "PipeDisable")]
    [InlineData("button", true, "PotionButtonEnableTrigger")]
    [InlineData("button", false, "PotionButtonDisableTrigger")]
    [InlineData("table", true, "TableEnable")]
    [InlineData("table", false, "TableDisbale")]
    public void Each_animation_state_sets_its_trigger_on_its_own_animator(string which, bool state, string trigger)
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var am = e.CreateObject("Managers").AddComponent<AnimationManager>(m =>
        {
            m.pipeAnimator = e.CreateObject("Pipes").AddComponent<Animator>();
            m.potionButtonAnimator = e.CreateObject("Buttons").AddComponent<Animator>();
            m.tableAnimator = e.CreateObject("Table").AddComponent<Animator>();
        });
        // Pairs each animator with the method that should drive it; the casts give the method
        // groups a delegate type, and "table" falls to the default arm.
        var (target, set) = which switch
        {
            "pipe" => (am.pipeAnimator!, (Action<bool>)am.PipeAnimationState),
            "button" => (am.potionButtonAnimator!, am.PotionButtonState),
            _ => (am.tableAnimator!, (Action<bool>)am.TableAnimatorState),
        };
        set(state);
        Assert.True(target.IsTriggerSet(trigger));
        // Three animators times six triggers gives 18 checks, of which exactly one may be set, so
        // a trigger sent to the wrong animator fails too.
        foreach (var other in new[] { am.pipeAnimator!, am.potionButtonAnimator!, am.tableAnimator! })
            foreach (var t in new[] { "PipeEnable", "PipeDisable", "PotionButtonEnableTrigger", "PotionButtonDisableTrigger", "TableEnable", "TableDisbale" })
                Assert.Equal(other == target && t == trigger, other.IsTriggerSet(t));
    }

    [Fact]
    public void A_hint_hides_itself_after_its_time_once_per_showing_and_the_overflow_hint_replaces_the_miss_hint()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var miss = e.CreateObject("Miss");
        miss.AddComponent<Dialog>(); // 1 s
        var overflow = e.CreateObject("Overflow");
        overflow.AddComponent<Dialog>(d => d.disableTime = 2f);
        // Hidden before the first frame, so that its two seconds count from OutOfFlow below.
        overflow.SetActive(false);
        var dm = e.CreateObject("Dialogs").AddComponent<DialogManager>(d => { d.miss = miss; d.outOfFlow = overflow; });

        d.Step(30);
        miss.SetActive(true); // already shown: its timer goes on
        // 30 + 28 = 58 frames is just short of the 60 in one second, and 3 more pass it. Had the
        // second SetActive restarted the timer, the hint would last until frame 90.
        d.Step(28);
        Assert.True(miss.ActiveSelf);
        d.Step(3);
        Assert.False(miss.ActiveSelf);

        miss.SetActive(true); // shown again: a fresh second
        d.Step(30);
        dm.OutOfFlow();
        Assert.False(miss.ActiveSelf);
        Assert.True(overflow.ActiveSelf);
        // Two seconds are 120 frames: still shown after 118, gone after 121.
        d.Step(118);
        Assert.True(overflow.ActiveSelf);
        d.Step(3);
        Assert.False(overflow.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Breathing_stays_between_rest_less_and_rest_plus_its_range_and_a_range_of_zero_keeps_the_scale(float range)
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var go = e.CreateObject("Pulse");
        // X and Y start unequal so that an added offset can be told from a factor: scaling by 1.05
        // would move X by 0.1 but Y by only 0.075.
        go.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        go.AddComponent<BreathEffect>(b => { b.range = range; b.speed = 3f; });
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            d.Step(1);
            var s = go.Transform.LocalScale;
            Assert.Equal(s.X - 2f, s.Y - 1.5f, 4); // one offset on every axis
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        // The outer bounds allow only rounding, the inner ones 0.02 because a frame may miss the
        // very peak. For range 0.1 the minimum must lie between 1.8999 and 1.92.
        Assert.InRange(min, 2f - range - 1e-4f, 2f - range + 0.02f);
        Assert.InRange(max, 2f + range - 0.02f, 2f + range + 1e-4f);
    }

    /// <summary>
    /// The size is half the layout's width over the view's aspect: 5.2 / (540 / 960) = 9.2444. For
    /// 608 by 1080 that gives about 9.237, below the camera's own 9.24, so 9.24 stays.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 9.2444f)]
    [InlineData(1080, 1920, 9.2444f)]
    [InlineData(608, 1080, 9.24f)] // a hair wider than the layout: the camera keeps its size
    public void The_camera_fit_shows_the_layouts_width_and_a_wider_view_keeps_the_canvas_at_its_reference_size(int w, int h, float size)
    {
        using var d = TestScene.Driver(viewWidth: w, viewHeight: h);
        var e = d.Engine;
        var canvas = e.Ui.CreateCanvas("Canvas");
        canvas.AddComponent<UiManager>(u => u.gameplayCanvas = (RectTransform)canvas.Transform);
        var holder = e.CreateObject("CameraHolder");
        holder.Transform.Position = new Vector3(0, 0, -10);
        // The camera is a child of the holder, so moving the holder by size - 9.24 carries the
        // view's bottom edge back to -9.24.
        var cam = e.CreateObject("Main Camera", holder.Transform).AddComponent<Camera>(c => c.OrthographicSize = 9.24f);
        holder.AddComponent<CameraSizeHandler>(c => { c.cam = cam; c.width = 10.4f; c.height = 18.48f; });
        d.Step(1);
        Assert.Equal(size, cam.OrthographicSize, 3);
        // The holder moves so the bottom of the view stays where the layout has it.
        Assert.Equal(size - 9.24f, holder.Transform.Position.Y, 3);
        Assert.Equal(new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), ((RectTransform)canvas.Transform).SizeDelta);
        // Only the third row passes the literal 9.24f, so the exact comparison picks it out: the
        // log names UpdateCameraSize in that row and not in the others.
        Assert.Equal(size == 9.24f, e.Log.Lines.Any(l => l.Contains("UpdateCameraSize")));
    }
}
