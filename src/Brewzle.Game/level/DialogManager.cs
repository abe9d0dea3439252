/*
 * Holds the hint objects behind a static instance set in Awake; OutOfFlow hides the miss hint
 * first, so the two do not overlap.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The level's hint dialogs.</summary>
public sealed class DialogManager : Component
{
    public static DialogManager? instance;
    public GameObject? outOfFlow, miss, pourPotion, matchPotion;
    static DialogManager() => GameStatics.OnReset(() => instance = null);
    protected override void Awake() => instance = this;

    public void OutOfFlow()
    {
        miss?.SetActive(false);
        outOfFlow?.SetActive(true);
    }
}
