using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>
/// Makes pictures on worker threads once the scene's first frame has been drawn, so the work does not compete with
/// it (a software GL driver draws that frame on the same cores).
/// </summary>
public sealed class ArtWarmUp : Component
{
    public ArtLibrary? art;
    public IReadOnlyList<string> names = Array.Empty<string>();
    private int _frames;

    /// <summary>The warm-up once started (null before).</summary>
    public Task? Running { get; private set; }

    protected override void Update()
    {
        // the first Update runs in the first frame, before it is drawn; the second comes after it is on screen
        if (++_frames < 2 || Running != null || art == null) return;
        Running = art.WarmUpAsync(names);
        Enabled = false;
    }
}
