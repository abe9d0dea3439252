using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The prize wheel itself: a random start angle each time it shows, and the spin, which turns it clockwise and slows
/// it to a stop over <see cref="rotationTime"/> seconds, then tells the screen one frame later.
/// </summary>
public sealed class SpinWheel : Component
{
    /// <summary>Degrees turned in the first frame of a spin.</summary>
    public float rotSpeed = 18f;
    public float rotationTime = 5f;
    public SpinWheelScreen? spinWheelScreen;
    /// <summary>The remaining share of the speed, 1..0, while a spin runs.</summary>
    public float rotationValue;

    /// <summary>True from the spin's start until the screen has been told the wheel stopped.</summary>
    public bool IsTurning { get; private set; }

    protected override void OnEnable() => Transform.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));

    protected override void OnDisable()
    {
        // A spin ends with its screen; the next opening starts still.
        IsTurning = false;
    }

    /// <summary>Bound to the spin button: one spin, which starts the wait for the next and raises the spin counter.</summary>
    public void SpinTheWheel()
    {
        if (IsTurning) return; // a second press while the button shrinks away
        IsTurning = true;
        if (spinWheelScreen != null) spinWheelScreen.canQuit = false;
        StartRoutine(Spin());
        if (AwayTimeSystem.instance is { } timer) timer.StartAwaySystem();
        else Log.Error("SpinWheel: there is no away-time system; the wait for the next spin does not start");
        Engine.Prefs.SetInt(Constant.DayNubmer, Engine.Prefs.GetInt(Constant.DayNubmer, 1) + 1);
    }

    public IEnumerator<Wait> Spin()
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / rotationTime;
            rotationValue = Mathf.Clamp01(1f - t);
            float angle = Transform.LocalEulerAngles.Z - rotationValue * Mathf.Clamp01(1f - t) * rotSpeed;
            Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            yield return Wait.EndOfFrame;
            if (t >= 1f) break;
        }
        yield return Wait.NextFrame;
        IsTurning = false;
        spinWheelScreen?.OnWheelStop();
    }
}
