using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// Plays short animations of our own on its object. Scenes register a clip per trigger name
/// (<see cref="AddTrigger"/>); <see cref="SetTrigger"/> asks for it, and the animator starts it in its late frame
/// step, after the frame steps and tweens. A trigger stays set until a clip consumes it or
/// <see cref="ResetTrigger"/>; triggers with no clip stay set and do nothing. Triggers set while the object is
/// inactive are ignored, and pending triggers are dropped when it is deactivated. Clips play on scaled game time;
/// the first pose is written the moment a clip starts, the end pose exactly when it ends.
/// Clips work from a rest pose (local position, rotation, scale; full opacity of the UI graphics below the object)
/// captured when the first clip starts. When the object is activated again after a clip moved it, the rest pose is
/// restored and then <see cref="EntryClip"/>, if any, plays.
/// </summary>
public sealed class Animator : Component
{
    private const float Epsilon = 1e-4f;
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _triggers = new();
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly List<Graphic> _graphics = new();
    private bool _restCaptured, _posed;
    private AnimationClip? _current;
    private float _time;
    private int _startFrame = -1;

    /// <summary>Played each time the object becomes active (the opening animation).</summary>
    public AnimationClip? EntryClip { get; set; }
    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;
    public AnimationClip? CurrentClip => _current;
    public bool IsPlaying => _current != null;
    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => _time;
    /// <summary>Raised with the clip's name when a clip reaches its end (not when stopped or replaced).</summary>
    public UiEvent<string> ClipEnded { get; } = new();

    public Vector3 RestLocalPosition { get; private set; }
    public Quaternion RestLocalRotation { get; private set; } = Quaternion.Identity;
    public Vector3 RestLocalScale { get; private set; } = Vector3.One;

    // ---- triggers and parameters ---------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="trigger"/> play <paramref name="clip"/>.</summary>
    public Animator AddTrigger(string trigger, AnimationClip clip)
    {
        _clips[trigger] = clip;
        return this;
    }

    public bool HasTrigger(string trigger) => _clips.ContainsKey(trigger);

    public void SetTrigger(string trigger)
    {
        if (!IsActiveAndEnabled) return;
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);
    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    // ---- playing -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts <paramref name="clip"/> now, replacing the one playing: the object returns to its rest pose and the
    /// clip's first pose is written at once.
    /// </summary>
    public void Play(AnimationClip clip)
    {
        if (!IsActiveAndEnabled) return;
        if (!_restCaptured) CaptureRestPose();
        else if (_posed) RestorePose(); // each clip poses the object from its rest pose
        _current = clip;
        _time = 0f;
        _startFrame = Time.FrameCount;
        if (clip.Duration <= 0f && !clip.Loop) { End(); return; }
        ApplyPose(clip, 0f);
    }

    /// <summary>Stops the current clip where it is.</summary>
    public void Stop() => _current = null;

    /// <summary>Takes the object's current placement and full opacity as the pose clips work from.</summary>
    public void CaptureRestPose()
    {
        var t = Transform;
        RestLocalPosition = t.LocalPosition;
        RestLocalRotation = t.LocalRotation;
        RestLocalScale = t.LocalScale;
        _graphics.Clear();
        GameObject.GetComponentsInChildren(true, _graphics);
        _restCaptured = true;
    }

    /// <summary>Puts the object back in its rest pose.</summary>
    public void RestorePose()
    {
        if (!_restCaptured) return;
        var t = Transform;
        t.LocalPosition = RestLocalPosition;
        t.LocalRotation = RestLocalRotation;
        t.LocalScale = RestLocalScale;
        SetOpacity(1f);
        _posed = false;
    }

    // ---- pose helpers for clips ----------------------------------------------------------------------------------

    /// <summary>Local scale := rest scale × <paramref name="factor"/>.</summary>
    public void SetScale(float factor) { Transform.LocalScale = RestLocalScale * factor; _posed = true; }

    /// <summary>Local position := rest position + <paramref name="offset"/> (reference pixels on the canvas, units in the world).</summary>
    public void SetOffset(Vector3 offset) { Transform.LocalPosition = RestLocalPosition + offset; _posed = true; }

    /// <summary>Local rotation := rest rotation turned by <paramref name="degrees"/> about the axis facing the player.</summary>
    public void SetTurn(float degrees)
    {
        Transform.LocalRotation = RestLocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
        _posed = true;
    }

    /// <summary>Opacity of every UI graphic below the object (captured with the rest pose).</summary>
    public void SetOpacity(float opacity)
    {
        for (int i = 0; i < _graphics.Count; i++)
            if (!_graphics[i].IsDestroyed) _graphics[i].Opacity = opacity;
        if (opacity < 1f) _posed = true;
    }

    // ---- frame ---------------------------------------------------------------------------------------------------

    internal override void EngineEnable()
    {
        if (_posed) RestorePose();
        if (EntryClip != null) Play(EntryClip);
    }

    internal override void EngineDisable()
    {
        _triggers.Clear();
        _current = null;
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            if (!_clips.TryGetValue(_triggers[i], out var clip)) continue;
            _triggers.RemoveAt(i);
            Play(clip);
            return;
        }
        var c = _current;
        if (c == null || _startFrame == Time.FrameCount) return;
        _time += Time.DeltaTime * Speed;
        if (c.Loop)
        {
            if (c.Duration <= 0f) return;
            _time %= c.Duration;
            ApplyPose(c, _time / c.Duration);
            return;
        }
        if (_time >= c.Duration - Epsilon) { End(); return; }
        ApplyPose(c, _time / c.Duration);
    }

    private void End()
    {
        var c = _current!;
        _time = c.Duration;
        ApplyPose(c, 1f);
        if (_current != c) return; // the pose started another clip
        _current = null;
        try { ClipEnded.Invoke(c.Name); }
        catch (Exception e) { Log.Exception(e, $"Animator {Name} clip end"); }
    }

    private void ApplyPose(AnimationClip clip, float progress)
    {
        try { clip.Pose(this, progress); }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator {Name} clip {clip.Name}");
            if (_current == clip) _current = null;
        }
    }
}
