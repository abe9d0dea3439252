using System.Diagnostics;
using System.Globalization;
using Brewzle.Game;
using Brewzle.Game.Autoplay;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;

namespace Brewzle.Bench;

/// <summary>
/// <c>--bench play [--window WxH] [--levels N] [--alloc-sites]</c>: the whole game from a first start (consent, tutorial,
/// then N levels) played by the autoplayer in a window at the game's own frame cap, and every frame recorded. It prints
/// the frame period (start to start) and the frame's work (until the screen has the picture, and until it was handed
/// over: a software GL driver draws in between; the wait for the next frame left out): median, 99th percentile and the
/// share over <see cref="LateMs"/>; the managed bytes allocated per frame on the main thread by the game and engine,
/// apart from those of the physics library (its steps, and its bodies and shapes as they are made) and of the
/// autoplayer itself (median, 99th percentile, share of frames that allocate), over all frames and over the steady
/// ones (no scene switch, no popup opening or closing) by phase of play; and where the memory is (resident at its
/// peak, the managed heap, the pictures on the GPU). The frames are counted from the tutorial's first one on; frames
/// in which a scene switched (the new scene is built in them) are left out and counted. With --alloc-sites it also
/// prints the callbacks and engine phases that allocated, by the frames they allocated in.
/// </summary>
public static class PlayBench
{
    /// <summary>A frame period over this is a late frame at 60 Hz.</summary>
    public const double LateMs = 17.5;
    /// <summary>A frame whose work takes at most this fits in a period of the 60 Hz cap.</summary>
    public const double FitsMs = 1000.0 / 60.0;

    public sealed record Figures(
        int Frames, int Switches, Percentiles Period, Percentiles FittingPeriod, Percentiles Work, Percentiles Submitted, Percentiles OurBytes, Percentiles PhysicsBytes,
        long PeakResident, string View, int Won, int Failed, bool Finished)
    {
        /// <summary>The game's and engine's bytes per frame of the steady frames (no scene switched, no popup opened or closed in them).</summary>
        public Percentiles SteadyBytes { get; init; }
        /// <summary>The autoplayer's own bytes per frame (counted apart from the game's).</summary>
        public Percentiles PlayerBytes { get; init; }
        /// <summary>The same for the steady frames of each phase of play.</summary>
        public IReadOnlyDictionary<Phase, Percentiles> BytesByPhase { get; init; } = new Dictionary<Phase, Percentiles>();
        /// <summary>The frame work (ms) of the frames of each phase of play, popups opening or closing included.</summary>
        public IReadOnlyDictionary<Phase, Percentiles> WorkByPhase { get; init; } = new Dictionary<Phase, Percentiles>();
        /// <summary>Where the memory was when the most was resident (of the samples), and at the end of the run.</summary>
        public MemoryBreakdown? PeakMemory { get; init; }
        public MemoryBreakdown? EndMemory { get; init; }
        /// <summary>The process's processor time (every thread, the GL driver's included) per frame from the tutorial's first
        /// on, in ms: a measure of the work that a busy machine's waiting does not inflate as it does the frame times.</summary>
        public double CpuPerFrameMs { get; init; }
        /// <summary>Of the frame work (ms), the wait for the frame before to be shown (frames shown as the next one draws).</summary>
        public Percentiles Shown { get; init; }
        /// <summary>Whether each frame was shown as the next one drew.</summary>
        public bool Overlapped { get; init; }
        /// <summary>GPU copies of pictures let go while they were not drawn (made again when shown again).</summary>
        public int IdleLetGo { get; init; }
    }

    /// <summary>What a frame showed: the menu, a level while a potion pours, a level otherwise (the liquid settling or
    /// settled), the creature stage, or a popup over any of them.</summary>
    public enum Phase { Other, Menu, Pouring, Settled, Creatures, Popup }

    /// <summary>A frame's tag: its <see cref="Phase"/>, and this bit when the topmost popup changed in it (one opened or closed).</summary>
    public const int PopupChanged = 0x100;

    /// <summary>How many values, their median, 99th percentile, the largest and the share of them over a threshold.</summary>
    public readonly record struct Percentiles(int Count, double P50, double P99, double Max, double Over)
    {
        public static Percentiles Of(IReadOnlyList<double> values, double threshold)
        {
            if (values.Count == 0) return default;
            var s = values.ToArray();
            Array.Sort(s);
            int over = 0;
            foreach (var v in s) if (v > threshold) over++;
            return new Percentiles(s.Length, Nearest(s, 0.5), Nearest(s, 0.99), s[^1], over / (double)s.Length);
        }

        /// <summary>The nearest-rank percentile: a value that was measured.</summary>
        private static double Nearest(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static int Run(CommandLine cl, string dataFolder, TextWriter o, TextWriter err)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            err.WriteLine("brewzle: --bench play needs a display (run it under xvfb-run)");
            return 2;
        }
        int levels = cl.Levels ?? 2;
        var (w, h) = cl.Window ?? (540, 960);
        var folder = Path.Combine(dataFolder, "bench-play");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Figures f;
        var sites = new AllocationSites();
        try { f = Measure(w, h, levels, cl.Seed ?? 12345, folder, cl.Verbose, sites, cl.Present); }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Print(f, levels, o);
        if (cl.AllocSites) PrintSites(sites, o);
        if (!f.Finished || f.Failed > 0 || f.Won != levels + 1)
        {
            err.WriteLine($"brewzle: --bench play: the autoplay did not play every level ({f.Won} won, {f.Failed} failed{(f.Finished ? "" : ", unfinished")})");
            return 1;
        }
        return 0;
    }

    /// <summary>Plays the game in a <paramref name="width"/> x <paramref name="height"/> window and returns the figures.</summary>
    /// <param name="sites">Counts where the frames allocate, when given, and the autoplayer's own bytes apart.</param>
    public static Figures Measure(int width, int height, int levels, int seed, string dataFolder, bool verbose, AllocationSites? sites = null,
        Presenting present = Presenting.Auto)
    {
        Autoplayer? player = null;
        var tagger = new PhaseTagger();
        var options = new HostOptions
        {
            Seed = seed, DataFolder = dataFolder, Verbose = verbose, AudioBackend = new NullAudioBackend(),
            BeforeFirstScene = e =>
            {
                player = Autoplayer.Attach(e, levels, TextWriter.Null);
                tagger.Attach(e);
                e.Loop.Sites = sites;
            },
        };
        if (sites != null) sites.Apart = static t => t == typeof(Autoplayer);
        var memory = new MemoryWatch();
        TimeSpan cpuFrom = default;
        int framesFrom = -1, frames = 0;
        var win = new WindowOptions
        {
            Width = width, Height = height, Mute = true, RecordFrames = true, FrameTag = tagger.Tag, Present = present,
            PlayerBytes = sites == null ? null : sites.TakeApart,
            AfterFrame = h =>
            {
                frames++;
                if (framesFrom < 0 && h.Engine.Scenes.Active?.BuildIndex is SceneCatalog.Main or SceneCatalog.Tutorial)
                {
                    framesFrom = frames;
                    cpuFrom = Environment.CpuUsage.TotalTime;
                }
                memory.Sample(h, tagger.Last);
                if (sites != null) sites.Context = (int)tagger.Last;
            },
        };
        using var host = new RaylibWindowHost(new BrewzleGame(), options, win);
        host.Run();
        double cpu = framesFrom < 0 || frames <= framesFrom ? 0 : (Environment.CpuUsage.TotalTime - cpuFrom).TotalMilliseconds / (frames - framesFrom);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return Summarise(host.Samples, self.PeakWorkingSet64, $"{host.View.W}x{host.View.H}", player?.Won ?? 0, player?.Failed ?? 0, player?.Finished ?? false)
            with { PeakMemory = memory.Peak, EndMemory = memory.Now(host, tagger.Last), CpuPerFrameMs = cpu, Overlapped = host.FramesOverlapped, IdleLetGo = host.IdlePicturesLetGo };
    }

    /// <summary>Where the memory of the process is at a moment: resident in all, anonymous and file-backed; the
    /// managed heap and what the GC has committed; what the renderer holds on the GPU.</summary>
    public sealed record MemoryBreakdown(long Resident, long Anonymous, long FileBacked, long ManagedHeap, long ManagedCommitted, GpuMemory Gpu, Phase Phase, int Scene);

    /// <summary>Samples the process's memory after every frame and keeps the breakdown at the largest resident size seen.</summary>
    public sealed class MemoryWatch
    {
        public MemoryBreakdown? Peak { get; private set; }

        public void Sample(RaylibWindowHost host, Phase phase)
        {
            var (rss, _, _) = ReadStatus();
            if (Peak != null && rss <= Peak.Resident) return;
            Peak = Now(host, phase);
        }

        public MemoryBreakdown Now(RaylibWindowHost host, Phase phase)
        {
            var (rss, anon, file) = ReadStatus();
            var gc = GC.GetGCMemoryInfo();
            return new MemoryBreakdown(rss, anon, file, gc.HeapSizeBytes, gc.TotalCommittedBytes, host.GpuMemory, phase, host.Engine.Scenes.Active?.BuildIndex ?? -1);
        }

        /// <summary>VmRSS, RssAnon and RssFile of /proc/self/status in bytes (zeros where there is none).</summary>
        public static (long Resident, long Anonymous, long FileBacked) ReadStatus()
        {
            long rss = 0, anon = 0, file = 0;
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                    else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return (rss, anon, file);

            static long Kb(string line)
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : 0;
            }
        }
    }

    /// <summary>The figures of a run's frames: from the first of a level scene (the tutorial or the levels) on, the
    /// frames in which a scene switched left out and counted; a frame's period runs to the next frame's start.</summary>
    public static Figures Summarise(IReadOnlyList<FrameSample> samples, long peakResident, string view, int won, int failed, bool finished)
    {
        int from = 0;
        while (from < samples.Count && samples[from].Scene is not (SceneCatalog.Main or SceneCatalog.Tutorial)) from++;
        var period = new List<double>();
        var fitting = new List<double>();
        var work = new List<double>();
        var submitted = new List<double>();
        var shown = new List<double>();
        var ours = new List<double>();
        var physics = new List<double>();
        var steady = new List<double>();
        var player = new List<double>();
        var byPhase = new Dictionary<Phase, List<double>>();
        var workByPhase = new Dictionary<Phase, List<double>>();
        int switches = 0;
        for (int i = from; i < samples.Count; i++)
        {
            var s = samples[i];
            if (s.SceneSwitched) { switches++; continue; }
            // the last frame's period ends when the run does, not at a next frame
            if (i + 1 < samples.Count)
            {
                double ms = (samples[i + 1].Start - s.Start) * 1000.0;
                period.Add(ms);
                if (s.Work * 1000.0 <= FitsMs) fitting.Add(ms);
            }
            work.Add(s.Work * 1000.0);
            submitted.Add(s.Submitted * 1000.0);
            shown.Add(s.Shown * 1000.0);
            long own = s.AllocatedBytes - s.PhysicsBytes - s.PlayerBytes;
            ours.Add(own);
            physics.Add(s.PhysicsBytes);
            player.Add(s.PlayerBytes);
            var phase = (Phase)(s.Tag & 0xFF);
            if (!workByPhase.TryGetValue(phase, out var works)) workByPhase[phase] = works = new List<double>();
            works.Add(s.Work * 1000.0);
            if ((s.Tag & PopupChanged) != 0) continue;
            steady.Add(own);
            if (!byPhase.TryGetValue(phase, out var list)) byPhase[phase] = list = new List<double>();
            list.Add(own);
        }
        return new Figures(work.Count, switches, Percentiles.Of(period, LateMs), Percentiles.Of(fitting, LateMs), Percentiles.Of(work, LateMs),
            Percentiles.Of(submitted, LateMs), Percentiles.Of(ours, 0), Percentiles.Of(physics, 0), peakResident, view, won, failed, finished)
        {
            SteadyBytes = Percentiles.Of(steady, 0),
            Shown = Percentiles.Of(shown, LateMs),
            PlayerBytes = Percentiles.Of(player, 0),
            BytesByPhase = byPhase.ToDictionary(kv => kv.Key, kv => Percentiles.Of(kv.Value, 0)),
            WorkByPhase = workByPhase.ToDictionary(kv => kv.Key, kv => Percentiles.Of(kv.Value, LateMs)),
        };
    }

    public static void Print(Figures f, int levels, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(ci, $"bench play: window view {f.View}, 60 Hz cap, the tutorial and {levels} level{(levels == 1 ? "" : "s")} autoplayed from a first start ({f.Won} won, {f.Failed} failed), {Environment.ProcessorCount} cores"));
        o.WriteLine(f.Overlapped ? "  each frame shown as the next one draws (the GL driver draws it meanwhile)" : "  each frame shown at its end");
        o.WriteLine(string.Create(ci, $"  {f.Frames} frames from the tutorial's first on ({f.Switches} frames in which a scene switched left out); the work fits a period ({FitsMs:0.00} ms) in {f.FittingPeriod.Count} of them"));
        o.WriteLine(string.Create(ci, $"                                 p50        p99        max   over {LateMs} ms"));
        Row("frame period", f.Period);
        Row("  where the work fits", f.FittingPeriod);
        Row("frame work", f.Work);
        Row("  until handed over", f.Submitted);
        if (f.Shown.Max > 0) Row("  showing the frame before", f.Shown);
        foreach (var phase in new[] { Phase.Menu, Phase.Pouring, Phase.Settled, Phase.Creatures, Phase.Popup, Phase.Other })
            if (f.WorkByPhase.TryGetValue(phase, out var w)) Row($"  work, {PhaseName(phase)}", w);
        if (f.CpuPerFrameMs > 0) o.WriteLine(string.Create(ci, $"  processor time per frame, every thread (the GL driver's included): {f.CpuPerFrameMs:0.0} ms"));
        o.WriteLine(string.Create(ci, $"  allocated per frame, game and engine: median {f.OurBytes.P50:0} B, p99 {f.OurBytes.P99:0} B, largest {f.OurBytes.Max:0} B; {f.OurBytes.Over * 100:0.0} % of frames allocate"));
        o.WriteLine(string.Create(ci, $"  allocated per frame, physics library: median {f.PhysicsBytes.P50:0} B, p99 {f.PhysicsBytes.P99:0} B, largest {f.PhysicsBytes.Max:0} B; {f.PhysicsBytes.Over * 100:0.0} % of frames allocate"));
        o.WriteLine(string.Create(ci, $"  allocated per frame, the autoplayer itself: median {f.PlayerBytes.P50:0} B, p99 {f.PlayerBytes.P99:0} B, largest {f.PlayerBytes.Max:0} B; {f.PlayerBytes.Over * 100:0.0} % of frames allocate"));
        o.WriteLine(string.Create(ci, $"  allocated per steady frame (no scene switch, no popup opening or closing), game and engine:"));
        o.WriteLine(string.Create(ci, $"                           frames   median      p99  largest   allocate"));
        BytesRow("all steady", f.SteadyBytes);
        foreach (var phase in new[] { Phase.Menu, Phase.Pouring, Phase.Settled, Phase.Creatures, Phase.Popup, Phase.Other })
            if (f.BytesByPhase.TryGetValue(phase, out var p)) BytesRow(PhaseName(phase), p);
        o.WriteLine(string.Create(ci, $"  peak resident memory: {f.PeakResident / (1024.0 * 1024.0):0} MiB"));
        if (f.PeakMemory is { } peak) Memory("at the sampled peak", peak);
        if (f.EndMemory is { } end) Memory("at the end", end);
        o.WriteLine(string.Create(ci, $"  pictures whose GPU copy went while they were not drawn: {f.IdleLetGo} (read back from the cache folder when shown again)"));

        void Memory(string when, MemoryBreakdown m)
        {
            static double MiB(long b) => b / (1024.0 * 1024.0);
            var g = m.Gpu;
            o.WriteLine(string.Create(ci, $"  memory {when} ({PhaseName(m.Phase)}, scene {m.Scene}): resident {MiB(m.Resident):0} MiB (anonymous {MiB(m.Anonymous):0}, file-backed {MiB(m.FileBacked):0}); managed heap {MiB(m.ManagedHeap):0} MiB ({MiB(m.ManagedCommitted):0} MiB committed)"));
            o.WriteLine(string.Create(ci, $"    on the GPU: {g.Pictures} pictures {MiB(g.PictureBytes):0.0} MiB, {g.Targets} render targets {MiB(g.TargetBytes):0.0} MiB, {g.Fonts} font sizes {MiB(g.FontAtlasBytes):0.0} MiB (their glyphs {MiB(g.FontGlyphBytes):0.0} MiB more in memory)"));
        }

        void BytesRow(string name, Percentiles p) =>
            o.WriteLine(string.Create(ci, $"    {name,-18} {p.Count,8} {p.P50,6:0} B {p.P99,6:0} B {p.Max,6:0} B {p.Over * 100,8:0.0} %"));

        void Row(string name, Percentiles p) =>
            o.WriteLine(string.Create(ci, $"  {name,-24} {p.P50,7:0.00} ms {p.P99,7:0.00} ms {p.Max,7:0.00} ms {p.Over * 100,8:0.0} %"));
    }

    /// <summary>The sites that allocated in the most frames, with their bytes.</summary>
    public static void PrintSites(AllocationSites sites, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine("  where the game and engine allocate (frames from the tutorial's first on, scene switches included), by the phase of play:");
        o.WriteLine("                                                     frames      calls        bytes  largest");
        foreach (var phase in Enum.GetValues<Phase>())
        {
            var top = sites.Sites.Where(kv => kv.Key.Context == (int)phase).OrderByDescending(kv => kv.Value.Frames).ThenByDescending(kv => kv.Value.Bytes).Take(12).ToList();
            if (top.Count == 0) continue;
            o.WriteLine($"   {PhaseName(phase)}:");
            foreach (var (site, t) in top)
                o.WriteLine(string.Create(ci, $"    {site.ToString(),-46} {t.Frames,8} {t.Calls,10} {t.Bytes,12} {t.Largest,8}"));
        }
    }

    public static string PhaseName(Phase p) => p switch
    {
        Phase.Menu => "menu",
        Phase.Pouring => "pouring",
        Phase.Settled => "level, not pouring",
        Phase.Creatures => "creature stage",
        Phase.Popup => "popup",
        _ => "other",
    };

    /// <summary>Tells the frames of a run apart by what they show (asked at each frame's end; allocates nothing).</summary>
    public sealed class PhaseTagger
    {
        private Engine? _engine;
        private Popup? _topmost;

        public void Attach(Engine e) => _engine = e;

        /// <summary>The phase of the last frame tagged.</summary>
        public Phase Last { get; private set; }

        public int Tag()
        {
            var e = _engine;
            if (e == null) return 0;
            var top = Popup.Topmost(e);
            bool changed = top != _topmost;
            _topmost = top;
            Last = PhaseOf(e, top);
            return (int)Last | (changed ? PopupChanged : 0);
        }

        private static Phase PhaseOf(Engine e, Popup? top)
        {
            if (top != null) return Phase.Popup;
            var gp = Gameplay.instance;
            if (gp != null && !gp.IsDestroyed && gp.GameObject.ActiveInHierarchy)
            {
                if (gp.screen2 != null && gp.screen2.ActiveInHierarchy) return Phase.Creatures;
                foreach (var potion in gp.potion)
                    if (potion.potionSpawner is { IsDestroyed: false, CanSpawn: true }) return Phase.Pouring;
                return Phase.Settled;
            }
            return e.Scenes.Active?.BuildIndex == SceneCatalog.Main ? Phase.Menu : Phase.Other;
        }
    }
}
