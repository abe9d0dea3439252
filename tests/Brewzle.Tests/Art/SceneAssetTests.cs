/*
 * Builds real scenes in a headless driver and checks the pictures and sounds they hold.
 * SceneAssets walks the fields of live components by reflection and yields each sprite or clip
 * with its owner, and for some sprites the size they are laid out at. SceneAssetTests compares
 * these with the art and sound libraries, with the lists of names a scene prepares and with the
 * engine's log. It also checks that ArtWarmUp starts making the next scene's pictures on the
 * second frame. GalleryTests pages through the gallery and compares what it shows with the
 * library's names.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Tests.Art;

/// <summary>The pictures and sounds the built scenes actually hold, found by walking every component's fields.</summary>
internal static class SceneAssets
{
    /// <summary>
    /// ReferenceSize is in reference pixels. It is null where the holder gives no size, and the
    /// visibility check is then skipped.
    /// </summary>
    public sealed record PictureUse(string Owner, Sprite Sprite, Vector2? ReferenceSize);

    /// <summary>
    /// Parts of log lines, matched with Contains. If the wording of such a message changes, it must
    /// change here too, or the check passes without seeing the problem.
    /// </summary>
    public static readonly string[] ProblemLines = { "Unknown picture", "Unknown sound", "could not be drawn", "could not be made", "Resource not found" };

    public static List<PictureUse> Pictures(Engine e)
    {
        var uses = new List<PictureUse>();
        foreach (var (owner, c, value) in Values(e))
        {
            // An Image is as large as its rectangle. A SpriteRenderer may keep other sprites in
            // its fields, so its size goes only to the one it is drawing now; world units are
            // turned into reference pixels.
            Vector2? size = c switch
            {
                Image img => ((RectTransform)img.Transform).Size,
                SpriteRenderer r when r.Sprite != null && ReferenceEquals(value, r.Sprite) => (r.Size ?? r.Sprite.WorldSize) * ArtLibrary.ReferencePixelsPerUnit,
                _ => null,
            };
            // A single sprite keeps the size found above, while sprites from a list get none,
            // since nothing here says how large each would be drawn. Empty slots are dropped.
            if (value is Sprite s) uses.Add(new PictureUse(owner, s, size));
            else if (value is IEnumerable<Sprite> list) uses.AddRange(list.Where(x => x != null).Select(x => new PictureUse(owner, x, null)));
        }
        return uses;
    }

    /// <summary>
    /// Works as Pictures does, from the same walk, but clips have no size to record.
    /// </summary>
    public static List<(string Owner, AudioClip Clip)> Clips(Engine e)
    {
        var clips = new List<(string, AudioClip)>();
        foreach (var (owner, _, value) in Values(e))
        {
            if (value is AudioClip a) clips.Add((owner, a));
            else if (value is IEnumerable<AudioClip> list) clips.AddRange(list.Where(x => x != null).Select(x => (owner, x)));
        }
        return clips;
    }

    /// <summary>Every field value of every component of every object (active or not), base classes included, and the pictures in tables of values.</summary>
    private static IEnumerable<(string Owner, Component Component, object Value)> Values(Engine e)
    {
        // Objects and components are copied to lists first, so a change to the engine's
        // collections during this lazy walk can't break the enumeration.
        foreach (var go in e.AllObjects.ToList())
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components.ToList())
            {
                // Reflection does not return a base class's private fields from the derived type,
                // so each level is asked in turn. DeclaredOnly keeps inherited fields from being
                // yielded twice.
                for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // The declared type is tested before the value is read, so unrelated
                        // fields cost nothing. Any IEnumerable passes, because the tables handled
                        // below show their sprites only in their element type.
                        if (!typeof(Sprite).IsAssignableFrom(f.FieldType) && !typeof(AudioClip).IsAssignableFrom(f.FieldType) && !typeof(IEnumerable).IsAssignableFrom(f.FieldType)) continue;
                        // A string is an IEnumerable of characters and would pass the test above.
                        if (f.FieldType == typeof(string)) continue;
                        var v = f.GetValue(c);
                        // The runtime value decides here, and a null field matches neither branch.
                        // The table branch needs an array of structs, as GetElementType returns
                        // null for a List. It yields one Sprite array per sprite field of the row,
                        // with nulls removed by OfType.
                        if (v is Sprite or AudioClip or IEnumerable<Sprite> or IEnumerable<AudioClip>) yield return ($"{go.Name}/{c.GetType().Name}.{f.Name}", c, v);
                        // A table of values that hold pictures (the shop's pots): the pictures of its rows.
                        else if (v is IEnumerable rows && f.FieldType.GetElementType() is { IsValueType: true } row)
                            foreach (var rf in row.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(x => typeof(Sprite).IsAssignableFrom(x.FieldType)))
                                yield return ($"{go.Name}/{c.GetType().Name}.{f.Name}[].{rf.Name}", c, rows.Cast<object>().Select(r => rf.GetValue(r)).OfType<Sprite>().ToArray());
                    }
            }
        }
    }

    /// <summary>
    /// The most any screen pixel is covered when the picture is drawn at <paramref name="screen"/> pixels (box filter):
    /// a picture whose ink is too thin for the size it is used at fades to nothing.
    /// </summary>
    public static float PeakCoverageAt(Texture t, Vector2 screen)
    {
        // A side that rounds to zero becomes 1, so there is at least one box to average into.
        int w = Math.Max(1, (int)MathF.Round(screen.X)), h = Math.Max(1, (int)MathF.Round(screen.Y));
        // Without shrinking in either direction no ink is averaged away, so one sufficiently
        // opaque pixel is enough for full coverage.
        if (w >= t.Width && h >= t.Height) return t.CountOpaquePixels(127) > 0 ? 1f : 0f;
        var sum = new double[w * h];
        var count = new int[w * h];
        for (int y = 0; y < t.Height; y++)
        {
            // Integer scaling sends each source row to its box: of 100 rows drawn at 25, row 99
            // goes to 99 * 25 / 100 = 24.
            int by = Math.Min(h - 1, y * h / t.Height);
            for (int x = 0; x < t.Width; x++)
            {
                int bx = Math.Min(w - 1, x * w / t.Width);
                sum[by * w + bx] += t.Pixels[(y * t.Width + x) * 4 + 3];
                count[by * w + bx]++;
            }
        }
        double best = 0;
        // A box can stay empty when one side shrinks and the other grows, and the count guards
        // that division. As an example, one opaque column in a texture 4 wide and 1 high, drawn at
        // 1 × 1, gives 255 / 4 / 255 = 0.25.
        for (int i = 0; i < sum.Length; i++) if (count[i] > 0) best = Math.Max(best, sum[i] / count[i] / 255.0);
        return (float)best;
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the art and
/// sound libraries are shared by the whole process.
/// </summary>
[Collection("Game")]
public class SceneAssetTests
{
    // The window opens 540 px wide on the 1080 reference pixels.
    private const float ScreenPerReference = 0.5f;

    /// <summary>
    /// The names a scene declares for preparation. The pot comes from the preferences, so it must
    /// be read from the same engine that built the scene.
    /// </summary>
    private static IEnumerable<string> Prepared(Engine e, int scene) => scene switch
    {
        SceneCatalog.Splash => SplashScene.Pictures.Concat(SplashScene.ConsentPictures).Concat(SplashScene.LaterPictures),
        SceneCatalog.Main => LevelScene.Pictures(LevelScene.ChosenPot(e.Prefs), tutorial: false),
        _ => LevelScene.Pictures(LevelScene.ChosenPot(e.Prefs), tutorial: true),
    };

    [Theory]
    [InlineData(SceneCatalog.Splash)]
    [InlineData(SceneCatalog.Main)]
    [InlineData(SceneCatalog.Tutorial)]
    public void Every_picture_and_clip_a_scene_holds_is_a_real_one_prepared_before_it_and_visible_at_its_size(int scene)
    {
        using var d = new GameDriver(new BrewzleGame(), new HostOptions { FirstScene = scene });
        d.Step(5);
        // The loading overlay is instantiated so that the walk below finds its pictures too. They
        // must then also be in the scene's prepared list.
        Assert.NotNull(d.Engine.Resources.Instantiate("LoadingScreen/Loading"));
        d.Step(1);

        var art = GameAssets.Art(d.Engine);
        var pictures = SceneAssets.Pictures(d.Engine);
        Assert.NotEmpty(pictures);
        var prepared = Prepared(d.Engine, scene).ToHashSet();
        foreach (var u in pictures)
        {
            Assert.True(ArtLibrary.Contains(u.Sprite.Name), $"{u.Owner} holds {u.Sprite.Name}, which is not a picture of the art library");
            // Same compares references: the scene must hold the library's own sprite, not another
            // one with an equal name.
            Assert.Same(art.Get(u.Sprite.Name), u.Sprite);
            Assert.True(u.Sprite.Texture.CountOpaquePixels(64) > 0, $"{u.Owner}: {u.Sprite.Name} is blank");
            Assert.True(prepared.Contains(u.Sprite.Name), $"{u.Owner} uses {u.Sprite.Name}, which the scene does not prepare: it is drawn on the main thread while the scene is built");
            if (u.ReferenceSize is not Vector2 size) continue;
            // A picture laid out 100 reference pixels wide is 50 on screen. Coverage is measured
            // at that smaller size, where thin lines fade.
            var screen = size * ScreenPerReference;
            Assert.True(screen.X >= 2f && screen.Y >= 2f, $"{u.Owner}: {u.Sprite.Name} is laid out at {size} reference pixels");
            float peak = SceneAssets.PeakCoverageAt(u.Sprite.Texture, screen);
            Assert.True(peak >= 0.5f, $"{u.Owner}: {u.Sprite.Name} drawn at {screen.X:0} × {screen.Y:0} px covers no pixel by half (at most {peak:0.00})");
        }

        var clips = SceneAssets.Clips(d.Engine);
        Assert.Contains(clips, c => c.Clip.Name == ClipNames.WitchLaugh);
        foreach (var (owner, clip) in clips)
        {
            Assert.Contains(clip.Name, SoundLibrary.Names);
            // As with pictures, the clip must be the very object the shared library hands out.
            Assert.Same(GameAssets.Sounds.Get(clip.Name), clip);
            Assert.True(SoundLibrary.Peak(clip.Samples) > 0.05f, $"{owner}: {clip.Name} is silent");
        }

        // The lines are gathered and joined so that a failure prints them all at once.
        var problems = d.Log.Lines.Where(l => SceneAssets.ProblemLines.Any(l.Contains)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(false, ArtNames.BackdropTutorial, ArtNames.BackdropMenu)]   // a first start goes on to the tutorial
    [InlineData(true, ArtNames.BackdropMenu, ArtNames.BackdropTutorial)]    // after it, to the levels
    public async Task The_splash_makes_the_next_scenes_pictures_only_after_its_first_frame(bool tutorialDone, string next, string notNext)
    {
        using var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            FirstScene = SceneCatalog.Splash,
            BeforeFirstScene = e => { if (tutorialDone) e.Prefs.SetInt(Constant.Tutorial, 1); },
        });
        // The component is found before any Step, so the driver has already built the first scene
        // by the time its constructor returns.
        var warm = d.Engine.FindObjectOfType<ArtWarmUp>()!;
        Assert.Contains(ArtNames.LoadingOverlay, warm.names);
        Assert.Contains(next, warm.names);
        // the other scene's own pictures are made when it loads, not held meanwhile
        Assert.DoesNotContain(notNext, warm.names);
        // The first frame must pass with no work started, and the second starts it. The time limit
        // turns a stuck task into a failure instead of a hanging run.
        d.Step(1);
        Assert.Null(warm.Running);
        d.Step(1);
        Assert.NotNull(warm.Running);
        await warm.Running!.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(warm.names, n => Assert.True(GameAssets.Art(d.Engine).IsMade(n), n));
    }

    [Fact]
    public async Task The_tutorial_makes_the_next_scenes_own_pictures_after_its_first_frame_so_its_load_draws_none()
    {
        using var d = new GameDriver(new BrewzleGame(), new HostOptions { FirstScene = SceneCatalog.Tutorial });
        var warm = d.Engine.FindObjectOfType<ArtWarmUp>()!;
        int pot = LevelScene.ChosenPot(d.Engine.Prefs);
        var tutorial = LevelScene.Pictures(pot, tutorial: true).ToHashSet();
        var next = LevelScene.Pictures(pot, tutorial: false, menu: LevelScene.OpensAtMenu(d.Engine.Prefs)).ToList();
        // the menu's and the levels' own, not what the tutorial already shows
        Assert.Contains(ArtNames.BackdropMenu, warm.names);
        Assert.DoesNotContain(warm.names, tutorial.Contains);
        // Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
        Assert.Equal(next.Where(n => !tutorial.Contains(n)).OrderBy(n => n), warm.names.OrderBy(n => n));
        d.Step(1);
        Assert.Null(warm.Running);
        d.Step(1);
        Assert.NotNull(warm.Running);
        await warm.Running!.WaitAsync(TimeSpan.FromSeconds(60));
        // the scene after the tutorial finds every picture it prepares made (or on the GPU): its load draws none
        var art = GameAssets.Art(d.Engine);
        // A made picture may have its pixels in memory or already on the GPU; either one passes.
        Assert.All(next, n => Assert.True(art.IsMade(n) && (art.Get(n).Texture.HasPixels || art.Get(n).Texture.OnGpu), n));
    }

    [Fact]
    public void A_picture_or_clip_name_that_does_not_exist_is_reported_in_the_engines_own_log()
    {
        // the libraries are shared by every engine of the process; problems must still reach the asking engine
        using (var first = new GameDriver(new BrewzleGame(), new HostOptions { FirstScene = SceneCatalog.Splash })) first.Step(1);
        // The first engine has been disposed by now, so a log still tied to it would leave this
        // engine's log without the two messages.
        using var d = new GameDriver(new BrewzleGame(), new HostOptions { FirstScene = SceneCatalog.Splash });
        d.Step(1);
        var missing = GameAssets.Picture(d.Engine, "NoSuchPicture");
        Assert.Equal("placeholder", missing.Name);
        var silent = GameAssets.Clip(d.Engine, "NoSuchClip");
        Assert.Equal(0f, SoundLibrary.Peak(silent.Samples));
        Assert.True(d.Log.Contains("Unknown picture: NoSuchPicture"));
        Assert.True(d.Log.Contains("Unknown sound: NoSuchClip"));
    }
}

/// <summary>
/// Walks the gallery by keys and by direct calls, and collects the names it shows to compare them
/// with the library.
/// </summary>
public class GalleryTests
{
    [Fact]
    public void The_gallery_shows_every_picture_once_with_its_name_page_by_page_and_turns_on_keys()
    {
        using var d = new GameDriver(ArtTools.GalleryGame(0.25f, startPage: 2));
        d.Step(2);
        var pager = d.Engine.FindObjectOfType<GalleryPager>()!;
        Assert.Equal(2, pager.Page);
        d.PressKey(Key.Right);
        Assert.Equal(3, pager.Page);
        // Going left from page 0 wraps round to the last page.
        pager.Show(0);
        d.PressKey(Key.Left);
        Assert.Equal(GalleryScene.PageCount - 1, pager.Page);

        var seen = new List<string>();
        for (int page = 0; page < GalleryScene.PageCount; page++)
        {
            pager.Show(page);
            d.Step(1);
            // Destroyed and inactive objects are left out, so a picture from the page before is
            // not counted on this one.
            var live = d.Engine.AllObjects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy).ToList();
            var shown = live.Where(o => o.Name.StartsWith("Picture ", StringComparison.Ordinal)).ToList();
            Assert.InRange(shown.Count, 1, GalleryScene.PerPage);
            foreach (var pic in shown)
            {
                var name = pic.Name["Picture ".Length..];
                var sprite = pic.GetComponent<SpriteRenderer>()!.Sprite!;
                Assert.Equal(name, sprite.Name);
                // Single also checks that there is exactly one label for the picture; none or two
                // would throw.
                var label = live.Single(o => o.Name == "Label " + name).GetComponent<Text>()!;
                Assert.Equal(name, label.Value);
                seen.Add(name);
            }
            Assert.Contains($"{page + 1} / {GalleryScene.PageCount}", live.Single(o => o.Name == "Gallery Title").GetComponent<Text>()!.Value);
        }
        // Comparing the sequences proves three things at once: no picture is missing, none appears
        // twice, and they come in the library's order.
        Assert.Equal(ArtLibrary.Names, seen);
        Assert.DoesNotContain(d.Log.Lines, l => l.Contains("Unknown picture") || l.Contains("could not be drawn"));
    }
}
