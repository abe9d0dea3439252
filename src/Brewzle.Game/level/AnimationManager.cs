/*
 * Lets other code switch three scene animators through the static AnimM, which Awake sets and a
 * game reset clears. Each method turns its bool into one of two trigger names and skips an
 * animator that is not assigned.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Sets the animator triggers of the pipes, the potion button and the table.</summary>
public sealed class AnimationManager : Component
{
    public static AnimationManager? AnimM;
    public Animator? pipeAnimator, potionButtonAnimator, tableAnimator;

    static AnimationManager() => GameStatics.OnReset(() => AnimM = null);

    protected override void Awake() => AnimM = this;

    public void PipeAnimationState(bool state) => pipeAnimator?.SetTrigger(state ? "PipeEnable" : "PipeDisable");
    public void PotionButtonState(bool state) => potionButtonAnimator?.SetTrigger(state ? "PotionButtonEnableTrigger" : "PotionButtonDisableTrigger");
    public void TableAnimatorState(bool state) => tableAnimator?.SetTrigger(state ? "TableEnable" : "TableDisbale");
}
