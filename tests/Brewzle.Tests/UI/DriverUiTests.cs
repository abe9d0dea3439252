/*
 * Runs a small scene with two buttons through GameDriver and checks that buttons can be worked by
 * object name and by bound key. The scene wires the three button events to a shared list of
 * strings, and the test reads that list after each action to see what fired and in what order. The
 * list is cleared between steps, so each expected sequence stands alone.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.UI;

/// <summary>The UI as a game scene sees it, driven by the headless host's driver.</summary>
public class DriverUiTests
{
    /// <summary>
    /// Build runs inside the engine, so the scene records into its own Events list, which the test
    /// reaches through the instance it passed to the driver.
    /// </summary>
    private sealed class PourScene : IGameDefinition
    {
        public readonly List<string> Events = new();
        public string Title => "ui";
        public void Install(Engine engine) => engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = 0,
            Name = "level",
            Build = e =>
            {
                var canvas = e.Ui.CreateCanvas("GameplayCanvas");
                // The object's name doubles as the prefix of its event strings and as the name the
                // driver looks up, so renaming a button changes both.
                Button Make(string name, Vector2 at, params Key[] keys)
                {
                    var go = e.CreateUiObject(name, canvas.Transform);
                    var rt = (RectTransform)go.Transform;
                    rt.SizeDelta = new Vector2(220, 220);
                    rt.AnchoredPosition = at;
                    go.AddComponent<Image>();
                    var b = go.AddComponent<Button>();
                    b.OnPress.AddListener(() => Events.Add(name + " press"));
                    b.OnRelease.AddListener(() => Events.Add(name + " release"));
                    b.OnClick.AddListener(() => Events.Add(name + " click"));
                    b.BindKeys(keys);
                    return b;
                }
                Make("LeftButton", new Vector2(-350, -700), Key.Left, Key.A);
                Make("TestButton", new Vector2(0, -700), Key.Enter, Key.T);
            },
        });
    }

    [Fact]
    public void DriverPressesHoldsAndTapsButtonsByName()
    {
        var game = new PourScene();
        using var d = new GameDriver(game);
        // Returns true when the button was found and pressed. Press, release and click have all
        // been delivered by the time it returns, so no extra step is needed.
        Assert.True(d.PressButton("TestButton"));
        Assert.Equal(new[] { "TestButton press", "TestButton release", "TestButton click" }, game.Events);

        game.Events.Clear();
        // Leaves the pointer down, so the button stays held through the simulated second until
        // PointerUp. The step after that lets the UI handle the release.
        Assert.True(d.HoldButton("LeftButton"));
        d.StepSeconds(1f);
        Assert.True(d.Engine.Find("LeftButton")!.GetComponent<Button>()!.IsHeld);
        d.PointerUp();
        d.Step();
        Assert.Equal(new[] { "LeftButton press", "LeftButton release", "LeftButton click" }, game.Events);

        game.Events.Clear();
        d.PressKey(Key.T);
        Assert.Equal(new[] { "TestButton press", "TestButton release", "TestButton click" }, game.Events);
        // An unknown name gives false instead of an exception, so callers must check the result.
        Assert.False(d.PressButton("Missing"));
    }
}
