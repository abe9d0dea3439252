/*
 * Start tweens the pipes and their buttons to their on-screen places over one second; calling
 * either method with false sends its pair back out.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Slides the two pipes and their pour buttons in when the level starts.</summary>
public sealed class GamePlayScreen : Component
{
    public GameObject? leftPipe, rightPipe;
    public RectTransform? leftPipeButton, rightPipeButton;

    protected override void Start()
    {
        PipeAnimationState(true);
        PipeButtonAnimationState(true);
    }

    public void PipeAnimationState(bool state)
    {
        // Left and right targets mirror each other around zero, so change them in pairs.
        leftPipe?.Transform.TweenPositionX(state ? -3.1f : -8f, 1f);
        rightPipe?.Transform.TweenPositionX(state ? 3.1f : 8f, 1f);
    }

    public void PipeButtonAnimationState(bool state)
    {
        leftPipeButton?.TweenAnchoredX(state ? 100f : -200f, 1f);
        rightPipeButton?.TweenAnchoredX(state ? -100f : 200f, 1f);
    }
}
