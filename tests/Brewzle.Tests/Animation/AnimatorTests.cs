/*
 * Checks the Animator by stepping a test scene frame by frame and comparing scale, position and
 * opacity with the pose due at that moment. Most tests use the popup built by Popup(), whose two
 * triggers play a pop-out and a pop-in clip. A trigger is only marked when set and starts its clip
 * during the next frame, whereas Play applies the clip's first pose at once, so frame counts after
 * the two differ by one. The counts rest on 60 frames a second.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly GameDriver _d = TestScene.Driver(2);
    private readonly Engine _e;

    /// <summary>
    /// Field initialisers run before the constructor body, so _d is ready here. xUnit makes a new
    /// instance for each test case, which gives each its own engine.
    /// </summary>
    public AnimatorTests() => _e = _d.Engine;

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// A frame is 1/60 s: a clip of 0.3 s ends 18 frames after it starts and one of 0.35 s after
    /// 21. Tests that need an exact end depend on this.
    /// </summary>
    private void Frames(int n) => _d.Step(n);

    private (GameObject popup, Animator anim, Image back, Image icon) Popup()
    {
        // The rest position is deliberately not zero, so a clip that returned to the origin
        // instead of to the rest pose would be caught. The Icon child shows whether a fade on the
        // popup reaches its children.
        var canvas = _e.Ui.CreateCanvas("Canvas");
        var popup = _e.CreateUiObject("FailPopup", canvas.Transform);
        ((RectTransform)popup.Transform).AnchoredPosition = new Vector2(0, 100);
        var back = popup.AddComponent<Image>();
        var icon = _e.CreateUiObject("Icon", popup.Transform).AddComponent<Image>();
        var anim = popup.AddComponent<Animator>();
        anim.AddTrigger("DisablePopUp", AnimationClips.PopOut(0.3f)).AddTrigger("EnablePopUp", AnimationClips.PopIn(0.35f));
        return (popup, anim, back, icon);
    }

    [Fact]
    public void TriggerPlaysItsClipOnceAndEndsExactlyAtThePose()
    {
        var (popup, anim, _, _) = Popup();
        var ended = new List<string>();
        // ClipEnded passes the clip's name; collecting the names shows both which clip ended and
        // that it was reported once.
        anim.ClipEnded.AddListener(ended.Add);
        anim.SetTrigger("DisablePopUp");
        Assert.True(anim.IsTriggerSet("DisablePopUp"));
        Frames(1);
        Assert.False(anim.IsTriggerSet("DisablePopUp"));
        Assert.Equal("PopOut", anim.CurrentClip?.Name);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 4); // first pose: the rest scale
        Frames(9);
        float mid = popup.Transform.LocalScale.X;
        // The limit above 1 lets the scale swell past its rest size before it shrinks.
        Assert.InRange(mid, 0.05f, 1.2f);
        Frames(8);
        Assert.True(anim.IsPlaying); // 17 frames after the start: not yet 0.3 s
        Frames(1);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Assert.False(anim.IsPlaying);
        Assert.Equal(new[] { "PopOut" }, ended);
        // Half a second more shows that the end pose is held and that the end is not announced
        // again.
        Frames(30);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Assert.Single(ended);
    }

    [Fact]
    public void UnknownTriggerStaysSetAndDoesNothingUntilReset()
    {
        var (popup, anim, _, _) = Popup();
        // No clip was added under this name, so nothing consumes the trigger and it stays set from
        // frame to frame.
        anim.SetTrigger("TableDisbale");
        Frames(5);
        Assert.True(anim.IsTriggerSet("TableDisbale"));
        Assert.False(anim.IsPlaying);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        anim.SetTrigger("EnablePopUp"); // a known trigger behind it still plays
        Frames(1);
        Assert.Equal("PopIn", anim.CurrentClip?.Name);
        anim.ResetTrigger("TableDisbale");
        Assert.False(anim.IsTriggerSet("TableDisbale"));
    }

    [Fact]
    public void TriggerSetInAFrameStepStartsBeforeThatFrameIsDrawn()
    {
        var (popup, anim, _, _) = Popup();
        // The trigger is set from inside a frame's Update, not between frames. The pose has
        // changed by the end of that same frame, so the animator must act after the component
        // updates.
        popup.AddComponent<SetsTriggerOnFirstUpdate>().Anim = anim;
        Frames(1);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale); // PopIn's first pose
        // PopIn lasts 0.35 s, which is 21 frames after its first pose.
        Frames(21);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    private sealed class SetsTriggerOnFirstUpdate : Component
    {
        public Animator? Anim;
        private bool _done;
        protected override void Update()
        {
            // Without this guard the trigger would be set again on later frames and could restart
            // the clip before it reached its end.
            if (_done) return;
            _done = true;
            Anim!.SetTrigger("EnablePopUp");
        }
    }

    [Fact]
    public void InactiveAnimatorIgnoresTriggersAndReopensAtRestWithItsEntryClip()
    {
        var (popup, anim, _, _) = Popup();
        anim.SetTrigger("DisablePopUp");
        // More than the 18 frames PopOut needs, so the popup is at scale zero when it is switched
        // off. Switching off leaves that pose; switching on restores the rest pose.
        Frames(30);
        popup.SetActive(false);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        anim.SetTrigger("DisablePopUp"); // closing an already closed popup
        popup.SetActive(true);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale); // rest pose restored
        Frames(30);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale); // the stale trigger did not play

        anim.EntryClip = AnimationClips.PopIn();
        popup.SetActive(false);
        popup.SetActive(true);
        // The entry clip's first pose is applied by SetActive itself, before a frame is stepped,
        // so the popup does not show at full size first.
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Frames(30);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void DeactivationDropsPendingTriggers()
    {
        var (popup, anim, _, _) = Popup();
        // Here the trigger is set while the animator is still active, and no frame passes to
        // consume it before the deactivation. The test above covers one set while inactive.
        anim.SetTrigger("DisablePopUp");
        popup.SetActive(false);
        popup.SetActive(true);
        Frames(30);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Theory]
    [InlineData("left", -1080f, 0f)]
    [InlineData("right", 1080f, 0f)]
    [InlineData("bottom", 0f, -1920f)]
    public void SlideInStartsOffTheCanvasAndEndsAtRest(string side, float dx, float dy)
    {
        var (popup, anim, _, _) = Popup();
        var rt = (RectTransform)popup.Transform;
        var clip = side switch
        {
            "left" => AnimationClips.SlideInFromLeft(),
            "right" => AnimationClips.SlideInFromRight(),
            _ => AnimationClips.SlideInFromBottom(),
        };
        anim.Play(clip);
        // dx and dy are offsets from the rest position (0, 100): from the bottom the clip starts
        // at y = 100 - 1920 = -1820.
        Assert.Equal(new Vector2(dx, 100 + dy), rt.AnchoredPosition);
        Frames(15);
        var mid = rt.AnchoredPosition;
        // After 0.25 s less than half of the way may remain. The added 1 matters on the axis that
        // does not move, where the strict comparison would otherwise be 0 < 0.
        Assert.True(MathF.Abs(mid.X) < MathF.Abs(dx) * 0.5f + 1 && MathF.Abs(mid.Y - 100) < MathF.Abs(dy) * 0.5f + 1);
        Frames(16);
        Assert.Equal(new Vector2(0, 100), rt.AnchoredPosition);

        anim.Play(AnimationClips.SlideOutToLeft());
        Frames(31);
        Assert.Equal(new Vector2(-1080, 100), rt.AnchoredPosition);
    }

    [Fact]
    public void FadeWorksThroughOpacityAndLeavesColoursAlone()
    {
        var (_, anim, back, icon) = Popup();
        back.Color = new Colour(0.2f, 0.4f, 0.6f, 0.8f);
        anim.Play(AnimationClip.Together("Close", AnimationClips.PopOut(0.3f), AnimationClips.FadeOut(0.6f)));
        // 18 frames are 0.3 s, half of the 0.6 s fade and the whole of the pop-out. The opacity is
        // therefore 0.5, and the back image draws with alpha 0.8 * 0.5 = 0.4.
        Frames(18);
        Assert.Equal(0.5f, icon.Opacity, 2);
        Assert.Equal(0.4f, back.DrawColor.a, 2);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalScale); // the shorter part holds its end
        Frames(20);
        Assert.Equal(0f, back.Opacity);
        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 0.8f), back.Color);
        anim.RestorePose();
        Assert.Equal(1f, icon.Opacity);
    }

    [Fact]
    public void ParametersAreKeptByName()
    {
        var (_, anim, _, _) = Popup();
        // A float that was not set reads as 0. Names are case-sensitive: "open" below is a
        // different, unset parameter from "Open".
        Assert.Equal(0f, anim.GetFloat("Switch"));
        anim.SetFloat("Switch", 0.7f);
        anim.SetBool("Open", true);
        anim.SetInteger("Look", 3);
        Assert.Equal(0.7f, anim.GetFloat("Switch"));
        Assert.True(anim.GetBool("Open"));
        Assert.False(anim.GetBool("open"));
        Assert.Equal(3, anim.GetInteger("Look"));
    }

    [Fact]
    public void LoopingClipKeepsGoingAndPulseReturnsToRest()
    {
        var go = _e.CreateObject("Character");
        go.Transform.LocalPosition = new Vector3(1, 2, 0);
        var anim = go.AddComponent<Animator>();
        anim.Play(AnimationClips.Bob(0.5f, 1f));
        // A quarter of the 1 s cycle brings the bob to its top, 2 + 0.5 = 2.5. Another 60 frames
        // are one whole cycle, so the height is the same again.
        Frames(15);
        Assert.Equal(2.5f, go.Transform.LocalPosition.Y, 2);
        Frames(60);
        Assert.True(anim.IsPlaying);
        Assert.Equal(2.5f, go.Transform.LocalPosition.Y, 2);
        anim.Play(AnimationClips.Pulse(0.4f, 0.2f));
        // Halfway through its 0.4 s the pulse is at its largest, 1 + 0.2; 25 frames in all pass
        // its end at 24.
        Frames(12);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 2);
        Frames(13);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.LocalPosition); // the new clip starts from the rest pose
    }
}
