using Brewzle.Platform;

namespace Rillo;

/// <summary>An event with two scene-object arguments whose listeners are wired in the scene.</summary>
public sealed class RilloEvents
{
    private readonly List<Action<GameObject?, GameObject?>> _listeners = new();

    public void AddListener(Action<GameObject?, GameObject?> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<GameObject?, GameObject?> listener) => _listeners.Remove(listener);
    public int Count => _listeners.Count;

    /// <summary>Calls every listener; with none it does nothing.</summary>
    public void Invoke(GameObject? first, GameObject? second)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) l(first, second);
    }
}

/// <summary>How a spawner gets its particles out: emitting them, or laid out inside a shape by a filler.</summary>
public enum EmissionType : int { ParticleSystem = 0, FillerCollider = 1 }
