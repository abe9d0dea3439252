/*
 * Lowers a presser after a delay and hides it shortly after liquid touches it. ActivePresser
 * starts the descent in Presspotion, and a liquid collision starts DisablePresser_. canActivate
 * guards the cycle: starting clears it and hiding sets it. It begins false, so DisablePresser has
 * to be called before the first ActivePresser can work.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>A presser that descends into the pot while a control holds it and withdraws once liquid touches it.</summary>
public sealed class PotionPresser : Component
{
    /// <summary>
    /// Seconds for the full descent, so a larger value is slower; 0 or less jumps straight to the
    /// end.
    /// </summary>
    public float movementSpeed = 1f;
    public float pressRange = 3f;
    public float disableDelayWhilePressing = 0.2f;
    public float delayOnEnable = 1f;
    public Vector3 presserPosition;
    public BoxCollider2D? boxCollider;
    private bool IsPressing;
    private bool canActivate;

    public bool Pressing => IsPressing;
    public bool CanActivate => canActivate;

    public void ActivePresser()
    {
        if (!canActivate) return;
        GameObject.SetActive(true);
        if (boxCollider != null) boxCollider.Enabled = false;
        canActivate = false;
        StartRoutine(Presspotion());
    }

    public IEnumerator<Wait> Presspotion()
    {
        yield return Wait.Seconds(delayOnEnable);
        if (boxCollider != null) boxCollider.Enabled = true;
        IsPressing = true;
        Transform.LocalPosition = presserPosition;
        float t = 0f;
        // Read after the local position is set, so the descent starts from presserPosition.
        var start = Transform.Position;
        var end = start - new Vector3(0f, pressRange, 0f);
        while (true)
        {
            t += Time.DeltaTime;
            // With pressRange 3 and movementSpeed 2, t = 1 gives 0.5, which is 1.5 units down.
            Transform.Position = Vector3.Lerp(start, end, movementSpeed <= 0f ? 1f : Mathf.Clamp01(t / movementSpeed));
            yield return Wait.EndOfFrame;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag != "Metaball_liquid" || !IsPressing) return;
        // Cleared at once so that further drops don't start a second routine.
        IsPressing = false;
        StartRoutine(DisablePresser_());
    }

    public IEnumerator<Wait> DisablePresser_()
    {
        yield return Wait.Seconds(disableDelayWhilePressing);
        GameObject.SetActive(false);
        canActivate = true;
    }

    public void DisablePresser()
    {
        if (canActivate) return;
        canActivate = true;
        GameObject.SetActive(false);
    }
}
