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

public static class TestEngine
{
    /// <summary>A bare engine stepped by hand at 60 frames per second.</summary>
    public static Engine Create(int seed = 1) => new(new EngineOptions { Seed = seed, Clock = () => 0 });

    public static void Frames(this Engine e, int n = 1)
    {
        for (int i = 0; i < n; i++) e.Loop.RunFrame(1f / 60f);
    }
}
