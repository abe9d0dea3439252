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
    /// <summary>Pictures drawn at once; half the cores when 0.</summary>
    public int threads;
    private int _frames;

    /// <summary>The warm-up once started (null before).</summary>
    public Task? Running { get; private set; }

    protected override void Update()
    {
        // the first Update runs in the first frame, before it is drawn; the second comes after it is on screen
        if (++_frames < 2 || Running != null || art == null) return;
        // half the cores: the frames go on meanwhile (a software GL driver draws them on the same cores), and fewer
        // pictures in progress at once hold less scratch memory
        Running = art.WarmUpAsync(names, threads: threads > 0 ? threads : Math.Max(1, Environment.ProcessorCount / 2));
        Enabled = false;
    }
}
