using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>A hint that hides itself <see cref="disableTime"/> seconds after it is shown.</summary>
public sealed class Dialog : Component
{
    public float disableTime = 1f;

    protected override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(disableTime);
        GameObject.SetActive(false);
    }
}
