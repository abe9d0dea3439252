using Brewzle.Platform;

namespace Brewzle.Game.Sound;

public sealed class SoundLibrary
{
    public static IReadOnlyList<string> Names => Array.Empty<string>();
    public void WarmUp() { }
}
