using Brewzle.Platform;

namespace Brewzle.Tests.Support;

/// <summary>A game definition for engine tests: scene 0 (and others) built by the given actions.</summary>
public sealed class TestGame : IGameDefinition
{
    private readonly Dictionary<int, Action<Engine>> _scenes = new();
    public string Title => "test";

    public TestGame(Action<Engine>? scene0 = null) => _scenes[0] = scene0 ?? (_ => { });

    public TestGame With(int index, Action<Engine> build) { _scenes[index] = build; return this; }

    public void Install(Engine engine)
    {
        foreach (var (i, b) in _scenes)
            engine.Scenes.Register(new SceneDefinition { BuildIndex = i, Name = $"test{i}", Build = b });
    }
}

/// <summary>Records callbacks of a component into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Id = "p";

    private void Note(string what) => Journal.Add($"{Id}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// Bare engine scenes on the one test driver: the headless host's <see cref="GameDriver"/> over a <see cref="TestGame"/>,
/// with in-memory stored settings, frames of 1/60 s (unless a test asks for another fixed length) and the driver's
/// press, hold and release. Fixtures build their objects into <see cref="GameDriver.Engine"/> and step the driver.
/// </summary>
public static class TestScene
{
    /// <summary>A driver whose scene 0 is empty (or built by <paramref name="build"/>).</summary>
    public static GameDriver Driver(int seed = 1, Action<Engine>? build = null, float frameTime = 1f / 60f, Action<Engine>? before = null,
        IAudioBackend? audio = null, string? dataFolder = null, int viewWidth = 540, int viewHeight = 960) =>
        new(new TestGame(build), new HostOptions
        {
            Seed = seed, FrameTime = frameTime, BeforeFirstScene = before, AudioBackend = audio, DataFolder = dataFolder,
            ViewWidth = viewWidth, ViewHeight = viewHeight,
        });

    /// <summary>Steps frames until the physics has taken <paramref name="steps"/> more steps (0.02 s each).</summary>
    public static void StepPhysics(this GameDriver d, int steps)
    {
        int target = d.Engine.Physics.StepCount + steps;
        Assert.True(d.RunUntil(() => d.Engine.Physics.StepCount >= target, steps * 4 + 4), $"the physics did not take {steps} steps");
    }

    /// <summary>Frames until <paramref name="condition"/> holds: the number of frames taken, or -1 when it did not within <paramref name="max"/>.</summary>
    public static int FramesUntil(this GameDriver d, Func<bool> condition, int max = 600)
    {
        for (int i = 0; i <= max; i++)
        {
            if (condition()) return i;
            d.Step();
        }
        return -1;
    }
}
