/*
 * Runs one small scene in a real window twice, once for each way of presenting, and compares the
 * two screenshots byte by byte along with the recorded frame samples. Run builds the host around
 * Scene, plays 24 frames and hands back the decoded picture, the samples and whether frames
 * overlapped. A separate theory needs no window: it feeds renderer names to GlDriver.IsSoftware,
 * the empty name counting as hardware.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using Brewzle.Tests.Support;
using StbImageSharp;

namespace Brewzle.Tests.Rendering;

/// <summary>Frames handed to the screen at their end or as the next one draws.</summary>
[Collection("Game")]
public class PresentingTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_their_names(string renderer, bool software) =>
        Assert.Equal(software, GlDriver.IsSoftware(renderer));

    private static void Scene(Engine e)
    {
        e.CreateObject("Main Camera").AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Colour.FromBytes(30, 60, 90); });
        var go = e.CreateObject("Square");
        go.Transform.LocalScale = new Vector3(5f, 3f, 1f);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("white", WindowUiTests.Solid("white", 255, 255, 255, 255), 16f); r.Color = new Colour(0.9f, 0.4f, 0.1f, 1f); });
        var canvas = e.Ui.CreateCanvas("Canvas");
        Brewzle.Game.Scenes.UiKit.Text(e, canvas.Transform, "Line", "Shown", 90f, new Vector2(0.5f, 0f), new Vector2(0, 1400), new Vector2(900, 150));
    }

    /// <summary>
    /// All results are decoded or copied to arrays in the return statement, which is evaluated
    /// before the host is disposed and the folder deleted.
    /// </summary>
    private static (byte[] Shot, IReadOnlyList<FrameSample> Frames, bool Overlapped) Run(Presenting present)
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-present-test-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            // Both runs get the same seed and a new folder, so only the presenting mode can make
            // their pictures differ.
            var host = new HostOptions { Seed = 5, DataFolder = dir };
            var win = new WindowOptions
            {
                Mute = true, Frames = 24, ScreenshotPath = shot, ScreenshotAt = 0.1f, RecordFrames = true, Present = present,
                Outlines = OutlineDrawing.OnePassAtOnce,
            };
            using var w = new RaylibWindowHost(new TestGame(Scene), host, win);
            w.Run();
            // Fails here, before the file is read, when no screenshot was written.
            Assert.Equal(shot, w.ScreenshotWritten);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            return (img.Data, w.Samples.ToArray(), w.FramesOverlapped);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not hide
            // the outcome of the run.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [WindowFact]
    public void A_frame_shown_as_the_next_one_draws_is_the_same_picture_and_its_wait_is_counted()
    {
        var atOnce = Run(Presenting.AtOnce);
        var overlapped = Run(Presenting.Overlapped);
        Assert.False(atOnce.Overlapped);
        Assert.True(overlapped.Overlapped);
        // The loop below indexes both arrays by the length of the first, so the lengths must
        // agree.
        Assert.Equal(atOnce.Shot.Length, overlapped.Shot.Length);
        int differ = 0;
        for (int i = 0; i < atOnce.Shot.Length; i++) if (atOnce.Shot[i] != overlapped.Shot[i]) differ++;
        Assert.Equal(0, differ);
        // at once nothing waits for a frame before; overlapped, the first is shown at once (nothing is on the screen before
        // it), so the second has none to show, and every later one shows the one before it
        Assert.All(atOnce.Frames, f => Assert.Equal(0, f.Shown));
        Assert.Equal(0, overlapped.Frames[1].Shown);
        // Shown may not exceed Work because the wait is counted as part of the frame's work, not
        // on top of it.
        Assert.All(overlapped.Frames.Where((_, i) => i != 1), f => Assert.True(f.Shown > 0 && f.Shown <= f.Work, $"shown {f.Shown}, work {f.Work}"));
    }
}
