namespace Brewzle.Platform;

/// <summary>
/// The physics library keeps process-wide state: scratch objects in its edge and chain collision code, and its
/// continuous-collision switch. Engines that step on several threads at once (tests, tools) take turns here, so
/// that each step sees only its own world. One engine on one thread never waits.
/// </summary>
internal static class PhysicsGate
{
    internal static readonly object Lock = new();
}
