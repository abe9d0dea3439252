using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Runs a scene-wired action on the scene's first frame.</summary>
public sealed class SceneStart : Component
{
    public Action? OnStart;
    protected override void Start() => OnStart?.Invoke();
}
