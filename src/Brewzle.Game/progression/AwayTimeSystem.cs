using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// Counts the wait for the next spin of the prize wheel down in whole seconds, keeps the seconds left in the stored
/// settings at every tick, and takes off the time that passed while the game was away, measured on the local wall
/// clock. One instance lives across scene loads.
/// </summary>
/// <remarks>
/// The away time is taken off once per leave: when the run first takes up the stored wait, and when the app comes
/// back to the foreground, and then only the part of it that was not ticked (a desktop window keeps ticking while
/// it is unfocused or minimised). Within a run the wait goes on from the live seconds, whatever scene loads.
/// </remarks>
public sealed class AwayTimeSystem : Component
{
    public static AwayTimeSystem? instance;
    public static event Action? OnTimeComplete;
    public static event Action? OnUpdateTime;

    public int timeInSec;
    /// <summary>The full wait in seconds.</summary>
    public int initialTime = 86400;
    public int hour, mint, sec;
    /// <summary>Seconds of game time between two ticks.</summary>
    public float timeSpeed = 1f;
    /// <summary>The leaving time last read back.</summary>
    public DateTimeOffset dateTime;
    /// <summary>The leaving time minus the time it was read at.</summary>
    public TimeSpan passedTime;

    /// <summary>Whether this run has taken the stored wait up (until then a leave keeps the stored leaving time).</summary>
    private bool _resumed;
    /// <summary>When the app left the foreground in this run, while it is away.</summary>
    private DateTimeOffset? _leftAt;
    /// <summary>Seconds the ticks took off since <see cref="_leftAt"/>.</summary>
    private int _tickedSinceLeave;

    static AwayTimeSystem() => GameStatics.OnReset(() => { instance = null; OnTimeComplete = null; OnUpdateTime = null; });

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Whether ticks are running.</summary>
    public bool IsTicking => IsInvoking(nameof(StartTime));

    /// <summary>Takes up the wait: the stored one at the run's first call, the live one after that.</summary>
    public void InitTimeSystem()
    {
        if (_resumed)
        {
            // The ticks went on across the scene load: the new timer is shown the live seconds at once.
            if (IsTicking) { Split(timeInSec); OnUpdateTime?.Invoke(); }
            else StartTicking();
            return;
        }
        _resumed = true;
        CancelInvoke(nameof(StartTime));
        int stored = Engine.Prefs.GetInt(Constant.TimeInSec, -1);
        if (stored > 0)
        {
            int away = GetAwayTime();
            timeInSec = stored - away;
            Log.Info($"Spin timer: {away} s away taken off the stored {stored} s, {Math.Max(0, timeInSec)} s left");
        }
        else if (stored < 0) timeInSec = Engine.Prefs.GetInt(Constant.SpinAvailTime, 0);
        else timeInSec = 0;
        StartTicking();
    }

    /// <summary>Starts a new full wait (a spin of the wheel).</summary>
    public void StartAwaySystem()
    {
        CancelInvoke(nameof(StartTime));
        _resumed = true;
        ResetTimer();
        StartTicking();
    }

    public void ResetTimer()
    {
        Engine.Prefs.SetInt(Constant.SpinAvailTime, initialTime);
        hour = mint = sec = 0;
        timeInSec = initialTime;
    }

    private void StartTicking() => InvokeRepeating(nameof(StartTime), 0f, timeSpeed);

    /// <summary>One tick: a second off, stored and shown; the wait completes at 0.</summary>
    public void StartTime()
    {
        int s = Math.Max(0, timeInSec - 1);
        if (s < timeInSec) _tickedSinceLeave += timeInSec - s;
        Split(s);
        timeInSec = s;
        Engine.Prefs.SetInt(Constant.TimeInSec, s);
        OnUpdateTime?.Invoke();
        if (timeInSec == 0)
        {
            OnTimeComplete?.Invoke();
            CancelInvoke(nameof(StartTime));
        }
    }

    private void Split(int s)
    {
        s = Math.Max(0, s);
        hour = s / 3600;
        mint = s % 3600 / 60;
        sec = s % 60;
    }

    public void SetTimeValus(out int h, out int m, out int s)
    {
        h = hour;
        m = mint;
        s = sec;
    }

    /// <summary>
    /// Whole seconds between the stored leaving time and now, without sign (a clock set back counts as time passed);
    /// 0 when the stored text cannot be read back.
    /// </summary>
    public int GetAwayTime()
    {
        var now = Engine.WallClock.Now;
        var text = Engine.Prefs.GetString(Constant.LeavingTime, Stamp(now));
        if (!TryReadStamp(text, out var leaving))
        {
            Log.Warning("Spin timer: the stored leaving time is not a date and time; no away time is taken off");
            return 0;
        }
        dateTime = leaving;
        passedTime = leaving - now;
        return WholeSeconds(passedTime);
    }

    /// <summary>The leaving-time text: the round-trip form with seven digits of the second and the local offset.</summary>
    public static string Stamp(DateTimeOffset t) => t.ToString("O", CultureInfo.InvariantCulture);

    public static bool TryReadStamp(string? text, out DateTimeOffset t) =>
        DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out t);

    private static int WholeSeconds(TimeSpan span)
    {
        double s = Math.Abs(Math.Truncate(span.TotalSeconds));
        return s >= int.MaxValue ? int.MaxValue : (int)s;
    }

    // ---- the app's lifecycle ------------------------------------------------------------------------------------

    protected override void OnApplicationQuit() => Leave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Leave();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) ComeBack();
        else Leave();
    }

    private void Leave()
    {
        // Before the run has taken the stored wait up (a window may open without focus), nothing since the stored
        // leaving time has been counted: it stays, and the whole span is taken off when the wait is taken up.
        if (!_resumed) return;
        var now = Engine.WallClock.Now;
        Engine.Prefs.SetString(Constant.LeavingTime, Stamp(now));
        if (_leftAt == null)
        {
            _leftAt = now;
            _tickedSinceLeave = 0;
        }
    }

    private void ComeBack()
    {
        if (_leftAt is not { } left) return;
        _leftAt = null;
        var now = Engine.WallClock.Now;
        dateTime = left;
        passedTime = left - now;
        int away = WholeSeconds(passedTime);
        int unticked = Math.Max(0, away - _tickedSinceLeave);
        if (timeInSec <= 0 || unticked == 0) return;
        timeInSec -= unticked;
        Log.Info($"Spin timer: back after {away} s away, {_tickedSinceLeave} s of it ticked; {unticked} s taken off, {Math.Max(0, timeInSec)} s left");
    }
}
