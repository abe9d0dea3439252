/*
 * Checks the stroke font, the sound clips and whether the game's texts can be drawn. Font tests
 * read the alpha of atlas pixels; sound tests measure the samples of clips from one shared
 * library. The coverage test gathers characters from the game assembly's string literals and from
 * scenes it runs, then looks each one up in the stroke font, the system font's codepoints and a
 * finished atlas.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Tests.Art;

public class StrokeFontTests
{
    [Theory]
    [InlineData(16f)]
    [InlineData(48f)]
    public void AtlasHasEveryNeededGlyphWithInkInside(float size)
    {
        var atlas = StrokeFont.CreateAtlas(size);
        // 32 to 126 is printable ASCII; Distinct drops what Characters repeats of it.
        var needed = Enumerable.Range(32, 95).Concat(StrokeFont.Characters).Distinct();
        foreach (int ch in needed)
        {
            Assert.True(atlas.Glyphs.TryGetValue(ch, out var g), $"missing glyph U+{ch:X4}");
            Assert.True(g.Advance > 0, $"glyph U+{ch:X4} has no advance");
            // The upper bounds also keep the pixel loop below from reading outside the atlas.
            Assert.InRange(g.X + g.Width, 1, atlas.Texture.Width);
            Assert.InRange(g.Y + g.Height, 1, atlas.Texture.Height);
            // A space needs an advance but has no ink to find.
            if (ch == ' ') continue;
            int ink = 0;
            for (int y = g.Y; y < g.Y + g.Height; y++)
                for (int x = g.X; x < g.X + g.Width; x++)
                    if (atlas.Texture.Pixels[(y * atlas.Texture.Width + x) * 4 + 3] > 128) ink++;
            Assert.True(ink > 0, $"glyph U+{ch:X4} ('{(char)ch}') is blank");
        }
        Assert.Equal(size, atlas.PixelSize);
        Assert.True(atlas.LineHeight > atlas.Ascent && atlas.Ascent > 0);
    }

    /// <summary>
    /// Sizes between two steps go up to the next one, 21 to 22 and 49 to 54, while 400 comes down
    /// to 256.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(20, 20)]
    [InlineData(21, 22)]
    [InlineData(49, 54)]
    [InlineData(400, 256)]
    public void AtlasesAreMadeOncePerLadderSize(int asked, int made)
    {
        Assert.Equal(made, StrokeFont.AtlasSize(asked));
        var a = StrokeFont.AtlasFor(asked);
        Assert.Equal(made, a.PixelSize);
        // A size on the ladder must map to itself, so asking for 21 and then for 22 gives the same
        // atlas object.
        Assert.Same(a, StrokeFont.AtlasFor(made));
    }

    [Fact]
    public void DigitsShareOneAdvance()
    {
        var atlas = StrokeFont.CreateAtlas(40);
        Assert.True(atlas.TabularDigits);
        var advances = "0123456789".Select(d => atlas.Glyphs[d].Advance).Distinct().ToArray();
        Assert.Single(advances);
        // A narrow digit and a wide one must measure alike, so a changing number keeps its width.
        Assert.Equal(StrokeFont.Measure("1111", 40), StrokeFont.Measure("8888", 40), 3);
    }

    [Fact]
    public void GlyphInkStaysInsideItsCell()
    {
        // the cell edges must be empty or the neighbouring glyphs would bleed into each other
        var atlas = StrokeFont.CreateAtlas(32);
        var px = atlas.Texture.Pixels;
        int w = atlas.Texture.Width;
        foreach (var (ch, g) in atlas.Glyphs)
        {
            if (ch == ' ') continue;
            for (int y = g.Y; y < g.Y + g.Height; y++)
            {
                // An alpha under 40 of 255 lets a faint anti-aliased fringe reach the edge column,
                // but no solid stroke.
                Assert.True(px[(y * w + g.X) * 4 + 3] < 40, $"'{(char)ch}' touches its left edge");
                Assert.True(px[(y * w + g.X + g.Width - 1) * 4 + 3] < 40, $"'{(char)ch}' touches its right edge");
            }
        }
    }
}

public class SoundLibraryTests
{
    /// <summary>
    /// Static because xUnit builds a new test object for each case; this way the clips made by one
    /// case serve the others.
    /// </summary>
    private static readonly SoundLibrary s_lib = new();

    public static IEnumerable<object[]> Clips => SoundLibrary.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleUnclippedAndStartsAndEndsQuietly(string name)
    {
        var clip = s_lib.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(clip.Length > 0.03f);
        float peak = SoundLibrary.Peak(clip.Samples);
        // −1 dBFS is 10^(−1/20), about 0.891 of full scale; the lower bound catches a nearly
        // silent clip.
        Assert.InRange(peak, 0.05f, 0.891f); // below −1 dBFS
        Assert.True(clip.Samples.All(float.IsFinite));
        if (ClipNames.Loops.Contains(name)) return; // a loop runs on into its start instead (below)
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "a click at an end");
        // both ends ramp: within the first and last 4 ms no sample is louder than the ramp allows
        var s = clip.Samples;
        for (int i = 0; i < 176; i++)
        {
            // 176 samples are 4 ms at 44100 Hz. The limit grows in a line: 0.005 at sample 0, 0.43
            // at sample 88. The same limit is applied from the end backwards.
            float allowed = 0.85f * i / 176f + 0.005f;
            Assert.True(MathF.Abs(s[i]) <= allowed, $"sample {i} jumps to {s[i]}");
            Assert.True(MathF.Abs(s[s.Length - 1 - i]) <= allowed, $"sample {s.Length - 1 - i} jumps to {s[s.Length - 1 - i]}");
        }
    }

    /// <summary>
    /// RMS level against a full scale of 1: an RMS of 0.1 gives −20 dBFS.
    /// </summary>
    private static float Db(string name) => 20 * MathF.Log10(SoundLibrary.Rms(s_lib.Get(name).Samples));

    [Fact]
    public void EveryClipIsAtTheLoudnessOfItsKindAndTheInterfaceSitsSixToTenDecibelsUnderTheVoicesAndJingles()
    {
        foreach (var n in SoundLibrary.Names)
            Assert.True(MathF.Abs(Db(n) - SoundLibrary.LevelDb(n)) < 0.6f, $"{n} is {Db(n):0.0} dBFS, made for {SoundLibrary.LevelDb(n):0.0}");
        float quietestVoice = ClipNames.Voices.Min(Db), loudestVoice = ClipNames.Voices.Max(Db);
        Assert.True(loudestVoice - quietestVoice < 1f, $"voices and jingles from {quietestVoice:0.0} to {loudestVoice:0.0} dBFS");
        foreach (var n in ClipNames.Interface)
        {
            // The quietest voice gives the smallest gap and the loudest the largest, so testing
            // both holds the 6 to 10 dB range against every voice. With voices from −14.5 to −14
            // and a click at −22, the gaps are 7.5 and 8.
            float under = quietestVoice - Db(n), underLoudest = loudestVoice - Db(n);
            Assert.True(under >= 6f && underLoudest <= 10f, $"{n} is {under:0.0} to {underLoudest:0.0} dB under the voices and jingles");
        }
        // The buzzer is always played at a fifth (−14 dB): as heard it sits with the interface.
        float buzzer = Db(ClipNames.Buzzer) + 20 * MathF.Log10(0.2f);
        Assert.InRange(loudestVoice - buzzer, 6f, 10f);
        // The pour and the music bed stay under the interface's clips.
        Assert.True(Db(ClipNames.Pour) < ClipNames.Interface.Min(Db) && Db(ClipNames.MusicBed) < Db(ClipNames.Pour));
    }

    public static IEnumerable<object[]> LoopClips => ClipNames.Loops.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(LoopClips))]
    public void A_loop_runs_from_its_last_sample_into_its_first_without_a_click(string name)
    {
        var s = s_lib.Get(name).Samples;
        Assert.True(s.Length / 44100f >= 2f, $"{name} loops every {s.Length / 44100f:0.00} s");
        // the step across the join is no bigger than the clip's own steps from sample to sample
        var steps = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The 99th percentile rather than the maximum, so a few sharp steps inside the clip cannot
        // excuse a click at the join. Two seconds give 88199 steps, of which about 882 lie at or
        // above this value.
        float typical = steps[(int)(steps.Length * 0.99f)];
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= typical, $"{name}: {join:0.0000} across the join, 99 % of its steps are under {typical:0.0000}");
        // nor does the level jump: the last and first 50 ms are about as loud
        int w = 2205;
        // 2205 samples are 50 ms; 6 dB either way allows about half to double the amplitude.
        float end = SoundLibrary.Rms(s[^w..]), start = SoundLibrary.Rms(s[..w]);
        Assert.InRange(20 * MathF.Log10(end / start), -6f, 6f);
    }

    [Fact]
    public void ClipTypesComeInTheirOrder()
    {
        string[] expected = { "ZombieScream", "WitchLaugh", "DyingZombie", "Click", "Success", "Balloon", "Buzzer" };
        // The position in this list is the clip type's number, so reordering it changes which
        // sound a number plays. Numbers outside 0 to 6 give null.
        Assert.Equal(expected, s_lib.ClipTypeClips().Select(c => c.Name));
        Assert.Equal("Buzzer", s_lib.ForClipType(6)!.Name);
        Assert.Null(s_lib.ForClipType(7));
        Assert.Null(s_lib.ForClipType(-1));
    }

    [Fact]
    public void ClipsAreMadeOnceAndDeterministic()
    {
        Assert.Same(s_lib.Get(ClipNames.Click), s_lib.Get(ClipNames.Click));
        // A second library has to synthesize the clip anew, so equal samples show that nothing
        // random differs between runs.
        Assert.Equal(s_lib.Get(ClipNames.WitchLaugh).Samples, new SoundLibrary().Get(ClipNames.WitchLaugh).Samples);
    }

    [Fact]
    public void UnknownClipIsLoggedSilence()
    {
        var log = new Brewzle.Platform.Log();
        // An unknown name must not throw: the caller gets a clip of zeros and the log names the
        // missing sound.
        var clip = new SoundLibrary(log).Get("NoSuchSound");
        Assert.All(clip.Samples, v => Assert.Equal(0f, v));
        Assert.True(log.Contains("Unknown sound: NoSuchSound"));
    }

    [Fact]
    public void WavHasAHeaderAndEverySample()
    {
        var clip = s_lib.Get(ClipNames.ButtonClick);
        var wav = SoundLibrary.ToWav(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // Offsets in the 44-byte header: 24 holds the sample rate, 34 the bits per sample, 40 the
        // size of the data in bytes. At 2 bytes a sample, 1000 samples make a file of 2044 bytes.
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
    }
}

[Collection("Game")]
public class GlyphCoverageTests
{
    /// <summary>Every string literal of the game's code (its texts, the parts of the texts it composes, its log lines).</summary>
    private static IEnumerable<string> Literals()
    {
        // The literals are read from the compiled assembly's metadata, so new texts in the code
        // are covered without a list to maintain. The PEReader owns the stream and closes it.
        using var pe = new PEReader(File.OpenRead(typeof(BrewzleGame).Assembly.Location));
        var md = pe.GetMetadataReader();
        var list = new List<string>();
        int heap = md.GetHeapSize(HeapIndex.UserString);
        // Offset 0 of the heap is its empty entry, so the walk starts at 1.
        var h = MetadataTokens.UserStringHandle(1);
        // After the last string the next handle is nil, with offset 0, which ends the loop.
        while (MetadataTokens.GetHeapOffset(h) is int off && off > 0 && off < heap)
        {
            list.Add(md.GetUserString(h));
            h = md.GetNextHandle(h);
        }
        return list;
    }

    /// <summary>What the built scenes show on their texts a few seconds in.</summary>
    private static IEnumerable<string> ShownTexts()
    {
        foreach (int scene in new[] { SceneCatalog.Splash, SceneCatalog.Main, SceneCatalog.Tutorial })
        {
            // Each scene gets its own game and driver, disposed before the next scene starts.
            using var d = new GameDriver(new BrewzleGame(), new HostOptions { FirstScene = scene });
            d.StepSeconds(3);
            foreach (var go in d.Engine.AllObjects.Where(o => !o.IsDestroyed))
                foreach (var t in go.Components.OfType<Text>()) yield return t.Value;
        }
    }

    [Fact]
    public void Every_character_the_game_can_show_has_a_glyph_in_the_fallback_font_and_is_loaded_from_the_system_font()
    {
        // ToList runs the scenes once, though the texts are read twice below.
        var texts = Literals().Concat(ShownTexts()).ToList();
        // Guards against an empty harvest, with which the checks below would pass without testing
        // anything.
        Assert.Contains(texts, t => t.Contains("Brewing", StringComparison.Ordinal));
        // Control characters such as line breaks are not drawn. Half of a surrogate pair is no
        // character by itself, so characters above U+FFFF go unchecked here.
        var chars = texts.SelectMany(t => t).Where(ch => !char.IsControl(ch) && !char.IsSurrogate(ch)).Distinct().OrderBy(ch => ch).ToList();
        Assert.Contains('—', chars);
        var systemFontCodepoints = Brewzle.Platform.Raylib.RaylibText.Codepoints.ToHashSet();
        // All missing characters are collected first, so one failure names the whole set.
        var missing = chars.Where(ch => !StrokeFont.Has(ch)).Select(ch => $"'{ch}' U+{(int)ch:X4}").ToList();
        Assert.True(missing.Count == 0, "the fallback font has no glyph for " + string.Join(", ", missing));
        missing = chars.Where(ch => !systemFontCodepoints.Contains(ch)).Select(ch => $"'{ch}' U+{(int)ch:X4}").ToList();
        Assert.True(missing.Count == 0, "the system font is not loaded with " + string.Join(", ", missing));
        // Has only answers for the font; this checks that the glyphs also reach a built atlas.
        var atlas = StrokeFont.CreateAtlas(24);
        Assert.All(chars, ch => Assert.True(atlas.Glyphs.ContainsKey(ch), $"the atlas leaves out '{ch}'"));
    }
}
