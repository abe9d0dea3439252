/*
 * Checks the keyboard and gamepad focus: where it starts, how Tab and the arrows move it, when
 * Enter or Space presses the focused button, and when keys are left to bindings or game code. Most
 * focus tests share one five-button screen and send one key per frame, then read the focused
 * object's name. The gamepad tests set raw pad states through the driver and check the keys they
 * turn into, then the focus moving and pressing by pad alone. Canvas y grows upward here, so
 * larger values are nearer the top.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.UI;

/// <summary>The focus that keys and gamepads move over the buttons.</summary>
public class FocusTests
{
    /// <summary>
    /// A screen of five buttons: a row of three near the top (the middle one a little lower, still the same row), a
    /// wide one below and a small one at the bottom left.
    /// </summary>
    private static (UiFixture f, Dictionary<string, Button> b) Screen()
    {
        // Areas matter as much as places: Wide is 600 by 200, far larger than the others, so it is
        // the default when nothing is marked or bound to Enter. B sits 30 pixels below A and C,
        // which must not split the row.
        var f = new UiFixture();
        var b = new Dictionary<string, Button>
        {
            ["A"] = f.AddButton("A", new Vector2(200, 1500), new Vector2(150, 150)),
            ["B"] = f.AddButton("B", new Vector2(540, 1470), new Vector2(150, 150)),
            ["C"] = f.AddButton("C", new Vector2(880, 1500), new Vector2(150, 150)),
            ["Wide"] = f.AddButton("Wide", new Vector2(540, 900), new Vector2(600, 200)),
            ["Small"] = f.AddButton("Small", new Vector2(150, 200), new Vector2(100, 100)),
        };
        // The fixture is handed over undisposed; each caller holds it in a using variable so that
        // it ends with the test.
        return (f, b);
    }

    /// <summary>
    /// Null means that nothing has the focus, which the tests treat as a state of its own.
    /// </summary>
    private static string? Focused(UiFixture f) => f.Engine.Ui.Focus.Focused?.Name;

    /// <summary>
    /// The key goes down and up before the frame runs, so the UI sees a whole tap in a single
    /// frame.
    /// </summary>
    private static void Tap(UiFixture f, Key k) { f.Engine.Input.TapKey(k); f.Frame(); }

    [Fact]
    public void Tab_shows_the_focus_on_the_default_then_steps_in_reading_order_and_Shift_Tab_steps_back_round_the_ends()
    {
        var (f, _) = Screen();
        using var _f = f;
        f.Frame();
        Assert.False(f.Engine.Ui.Focus.InUse);
        Assert.Null(Focused(f));
        // the first key only shows it, on the largest button (nothing is marked or bound to Enter)
        Tap(f, Key.Tab);
        Assert.True(f.Engine.Ui.Focus.ShowsRing);
        Assert.Equal("Wide", Focused(f));
        var seen = new List<string?>();
        // Five taps visit all five buttons. The step from Small to A shows the wrap at the end,
        // and the last tap returns to the start.
        for (int i = 0; i < 5; i++) { Tap(f, Key.Tab); seen.Add(Focused(f)); }
        Assert.Equal(new[] { "Small", "A", "B", "C", "Wide" }, seen);
        // Shift stays down for the whole loop, so these taps step back from Wide.
        f.Engine.Input.SetKey(Key.LeftShift, true);
        seen.Clear();
        for (int i = 0; i < 3; i++) { Tap(f, Key.Tab); seen.Add(Focused(f)); }
        Assert.Equal(new[] { "C", "B", "A" }, seen);
        // Reachable lists the buttons in reading order, rows from the top and left to right within
        // a row, wherever the focus is.
        Assert.Equal(new[] { "A", "B", "C", "Wide", "Small" }, f.Engine.Ui.Focus.Reachable().Select(x => x.Name));
    }

    /// <summary>
    /// Distance and direction both count. From A, Down picks Wide 600 pixels below rather than
    /// Small, which is more directly beneath but 1300 pixels away. From Small, Right reaches Wide
    /// although it lies much higher.
    /// </summary>
    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "C")] // nothing further: it stays
    [InlineData("B", Key.Down, "Wide")]
    [InlineData("Wide", Key.Down, "Small")]
    [InlineData("Wide", Key.Up, "B")]
    [InlineData("Small", Key.Right, "Wide")]
    [InlineData("B", Key.PadLeft, "A")]
    [InlineData("A", Key.PadDown, "Wide")]
    public void An_arrow_or_the_d_pad_goes_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        var (f, b) = Screen();
        using var _f = f;
        // Focusing in code first puts the focus in use, so the key under test moves it. Without
        // this, the first key would only show the default.
        f.Engine.Ui.Focus.Focus(b[from]);
        f.Frame();
        Tap(f, key);
        Assert.Equal(to, Focused(f));
    }

    [Fact]
    public void Enter_holds_the_focused_button_while_it_is_down_and_clicks_it_on_release_and_no_binding_of_Enter_fires_besides()
    {
        var (f, b) = Screen();
        using var _f = f;
        // Enter can now reach Wide in two ways, by its binding and by the focus. The counts of one
        // show that only one of them acts.
        b["Wide"].BindKeys(Key.Enter);
        var wide = new ButtonLog(b["Wide"]);
        var a = new ButtonLog(b["A"]);
        // with Enter bound to it, the wide button is the default; Enter presses it once
        f.KeyDown(Key.Enter);
        Assert.Equal("Wide", Focused(f));
        Assert.Equal((1, 0, 0), wide.Counts);
        f.KeyUp(Key.Enter);
        Assert.Equal((1, 1, 1), wide.Counts);

        // With the focus on A, Enter belongs to A alone, although Wide is still bound to it.
        f.Engine.Ui.Focus.Focus(b["A"]);
        f.KeyDown(Key.Enter);
        Assert.Equal((1, 0, 0), a.Counts);
        Assert.True(b["A"].IsHeld);
        f.Frame(5);
        f.KeyUp(Key.Enter);
        Assert.Equal((1, 1, 1), a.Counts);
        Assert.Equal((1, 1, 1), wide.Counts); // its binding did not see that Enter

        // a tap between two frames clicks at once; Space does the same
        Tap(f, Key.Space);
        Assert.Equal((2, 2, 2), a.Counts);
    }

    [Fact]
    public void An_arrow_that_a_live_key_binding_uses_acts_on_its_button_and_moves_no_focus_until_a_popup_covers_the_button()
    {
        var (f, b) = Screen();
        using var _f = f;
        // A live binding outranks focus movement: Right clicks A and leaves the focus on B,
        // although C lies to the right.
        b["A"].BindKeys(Key.Right);
        var a = new ButtonLog(b["A"]);
        f.Engine.Ui.Focus.Focus(b["B"]);
        f.Frame();
        Tap(f, Key.Right);
        Assert.Equal("B", Focused(f));
        Assert.Equal((1, 1, 1), a.Counts);

        // a popup over the screen: its dim takes presses, so the bound button is covered and Right moves the focus there
        var popup = f.Engine.CreateUiObject("Popup", f.Canvas.Transform);
        var prt = (RectTransform)popup.Transform;
        // Anchors at the parent's corners with no extra size stretch the popup over the whole
        // canvas, so its image covers all five buttons.
        prt.SetAnchors(Vector2.Zero, Vector2.One);
        prt.SizeDelta = Vector2.Zero;
        prt.AnchoredPosition = Vector2.Zero;
        popup.AddComponent<Image>();
        // Both buttons are children of the popup and so lie above its dim, which is why they alone
        // remain reachable.
        var yes = f.AddButton("Yes", new Vector2(340, 800), new Vector2(200, 120), popup.Transform);
        var no = f.AddButton("No", new Vector2(740, 800), new Vector2(200, 120), popup.Transform);
        f.Frame();
        Assert.Equal(new[] { "Yes", "No" }, f.Engine.Ui.Focus.Reachable().Select(x => x.Name));
        Assert.Equal("Yes", Focused(f)); // the first of two of a size
        // A's binding is dead while A is covered, so Right is free to move the focus and A's count
        // stays at one.
        Tap(f, Key.Right);
        Assert.Equal("No", Focused(f));
        Assert.Equal((1, 1, 1), a.Counts);
        // Tab never leaves the popup
        Tap(f, Key.Tab);
        Assert.Equal("Yes", Focused(f));

        // closed: the button chosen before it opened has the focus again
        popup.SetActive(false);
        f.Frame();
        Assert.Equal("B", Focused(f));
        Assert.True(f.Engine.Ui.Focus.IsChosen);
        _ = yes; _ = no;
    }

    [Fact]
    public void The_default_is_the_marked_button_else_one_bound_to_Enter_else_the_largest_and_it_follows_the_screen_until_the_player_moves_it()
    {
        var (f, b) = Screen();
        using var _f = f;
        Tap(f, Key.Tab);
        Assert.Equal("Wide", Focused(f));
        // BindKeys returns the binding, which lets the test switch it off later without touching
        // the button.
        var small = b["Small"].BindKeys(Key.Enter);
        f.Frame();
        Assert.Equal("Small", Focused(f));
        var mark = b["C"].GameObject.AddComponent<DefaultFocus>();
        f.Frame();
        Assert.Equal("C", Focused(f));
        // The marked button cannot act now, so the choice falls back one rank to the button bound
        // to Enter. Disabling that binding then falls back to the largest.
        b["C"].Interactable = false;
        f.Frame();
        Assert.Equal("Small", Focused(f));
        small.Enabled = false;
        f.Frame();
        Assert.Equal("Wide", Focused(f));
        // moved by the player, it stays where it was put
        Tap(f, Key.Tab);
        Assert.Equal("Small", Focused(f));
        b["C"].Interactable = true;
        f.Frame();
        Assert.Equal("Small", Focused(f));
        _ = mark;
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_by_the_pointer_takes_no_focus()
    {
        var (f, b) = Screen();
        using var _f = f;
        // One cause is set per button, so an empty list proves that each cause is enough alone. At
        // x 1300 with a width of 150, C starts at 1225, past the 1080-pixel canvas.
        b["A"].GetComponent<Image>()!.RaycastTarget = false; // does not take presses
        b["B"].GetComponent<Image>()!.Opacity = 0f;           // faded out
        b["C"].Transform.Position = new Vector3(1300, 1500, 0); // off the canvas
        b["Wide"].Transform.LocalScale = Vector3.Zero;         // shrunk away
        // The cover hides only the middle 50 pixels of a 100-pixel button. That is enough, because
        // the test point is the button's centre. Once the cover takes no presses, the button is
        // reachable again.
        var cover = f.AddImage("Cover", new Vector2(150, 200), new Vector2(50, 50)); // over the small one's centre
        f.Frame();
        Assert.Empty(f.Engine.Ui.Focus.Reachable());
        cover.RaycastTarget = false;
        f.Frame();
        Assert.Equal(new[] { "Small" }, f.Engine.Ui.Focus.Reachable().Select(x => x.Name));
    }

    [Fact]
    public void The_pointer_takes_over_from_the_keys_and_with_nothing_to_focus_the_keys_are_left_to_the_game()
    {
        var (f, b) = Screen();
        using var _f = f;
        Tap(f, Key.Down);
        Assert.True(f.Engine.Ui.Focus.ShowsRing);
        // An empty spot between the buttons, so it is the pointer press itself that ends key use,
        // not a click on a button.
        f.Down(new Vector2(540, 300));
        f.Up();
        Assert.False(f.Engine.Ui.Focus.InUse);
        Assert.False(f.Engine.Ui.Focus.ShowsRing);
        Tap(f, Key.Down);
        Assert.True(f.Engine.Ui.Focus.ShowsRing);

        // With no button left, the focus has nothing to act on, and the reader must see all three
        // keys in the order they were tapped.
        foreach (var x in b.Values) x.GameObject.SetActive(false);
        var reader = f.Engine.CreateObject("Reader").AddComponent<KeyReader>();
        Tap(f, Key.Down);
        Tap(f, Key.Tab);
        Tap(f, Key.Enter);
        Assert.Equal(new[] { Key.Down, Key.Tab, Key.Enter }, reader.Seen);
    }

    [Fact]
    public void A_key_user_keeps_its_keys_and_the_focus_can_be_let_go_until_the_screen_changes()
    {
        var (f, b) = Screen();
        using var _f = f;
        // The user claims Right, so the focus stays on A although B lies that way, and the
        // component still reads the key.
        var user = f.Engine.CreateObject("User").AddComponent<KeyReader>(r => r.uses = Key.Right);
        f.Engine.Ui.Focus.Focus(b["A"]);
        f.Frame();
        Tap(f, Key.Right);
        Assert.Equal("A", Focused(f));
        Assert.Equal(new[] { Key.Right }, user.Seen);

        // After Clear, the default does not come back by itself, not even over several frames or
        // on Enter.
        f.Engine.Ui.Focus.Clear();
        f.Frame(3);
        Assert.Null(Focused(f));
        Assert.False(f.Engine.Ui.Focus.ShowsRing);
        Tap(f, Key.Enter); // nothing focused: Enter is left alone
        Assert.Contains(Key.Enter, user.Seen);
        // a new button on the screen ends the rest
        f.AddButton("New", new Vector2(540, 600), new Vector2(700, 300));
        f.Frame();
        Assert.Equal("New", Focused(f));
    }

    /// <summary>
    /// Stands in for game code that reads keys. It claims the one key in uses, none by default, and
    /// notes which of four keys went down in each frame.
    /// </summary>
    private sealed class KeyReader : Component, IKeyUser
    {
        public Key uses = Key.None;
        public readonly List<Key> Seen = new();
        public bool UsesKey(Key key) => key == uses;
        protected override void Update()
        {
            foreach (var k in new[] { Key.Down, Key.Tab, Key.Enter, Key.Right })
                if (Engine.Input.GetKeyDown(k)) Seen.Add(k);
        }
    }
}

/// <summary>The gamepad as the engine reads it.</summary>
public class GamepadInputTests
{
    [Fact]
    public void Pad_buttons_read_as_keys_A_also_as_Enter_and_B_also_as_Escape_and_nothing_without_a_pad()
    {
        using var f = new UiFixture();
        var input = f.Engine.Input;
        // SetPad replaces the whole pad state, so a button left out of the next call counts as
        // released.
        f.Driver.SetPad(PadButtons.A | PadButtons.RightShoulder);
        f.Frame();
        Assert.True(input.GetKeyDown(Key.PadA) && input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKey(Key.PadRightShoulder));
        Assert.False(input.GetKey(Key.Escape));
        // A second frame with the same state: the key is still held, but its down edge lasted one
        // frame only.
        f.Frame();
        Assert.True(input.GetKey(Key.Enter));
        Assert.False(input.GetKeyDown(Key.Enter));
        f.Driver.SetPad(PadButtons.B);
        f.Frame();
        Assert.True(input.GetKeyUp(Key.Enter) && input.GetKeyUp(Key.PadA));
        Assert.True(input.GetKeyDown(Key.Escape));
        // B is still flagged in this state, which shows that a disconnected pad reads as nothing
        // whatever its buttons say.
        input.SetGamepad(new GamepadState(false, PadButtons.B, Vector2.Zero)); // unplugged
        f.Frame();
        Assert.False(input.GetKey(Key.PadB) || input.GetKey(Key.Escape));
        Assert.False(input.Gamepad.Connected);
    }

    [Theory]
    [InlineData(0.6f, 0f, Key.PadRight)]
    [InlineData(-0.6f, 0f, Key.PadLeft)]
    [InlineData(0f, 0.6f, Key.PadUp)]
    [InlineData(0f, -0.6f, Key.PadDown)]
    public void The_stick_leans_into_a_direction_past_half_and_lets_it_go_only_when_it_comes_back(float x, float y, Key key)
    {
        using var f = new UiFixture();
        var input = f.Engine.Input;
        // Dividing by 0.6 gives a unit direction, so the leans below are the stick's actual
        // deflection.
        var dir = new Vector2(x, y) / 0.6f;
        var seen = new List<(bool down, bool held)>();
        // Two thresholds keep the key from flickering near the edge. A lean of 0.45 does not press
        // but 0.5 and 0.55 do, while once pressed, 0.4 and 0.35 still hold and 0.25 lets go.
        foreach (var lean in new[] { 0.45f, 0.55f, 0.4f, 0.35f, 0.25f, 0.5f })
        {
            f.Driver.SetPad(PadButtons.None, dir * lean);
            f.Frame();
            seen.Add((input.GetKeyDown(key), input.GetKey(key)));
        }
        Assert.Equal(new[] { (false, false), (true, true), (false, true), (false, true), (false, false), (true, true) }, seen);
    }

    [Fact]
    public void A_pad_press_moves_the_focus_and_presses_the_focused_button()
    {
        using var f = new UiFixture();
        var left = f.AddButton("L", new Vector2(300, 900), new Vector2(200, 200));
        var right = f.AddButton("R", new Vector2(780, 900), new Vector2(200, 200));
        var log = new ButtonLog(right);
        // Both buttons are the same size, so the left one, first in reading order, is the default.
        f.Driver.PressPad(PadButtons.Right);   // shows the focus on the first of the two
        Assert.Equal(left, f.Engine.Ui.Focus.Focused);
        f.Driver.PressPad(PadButtons.Right);
        Assert.Equal(right, f.Engine.Ui.Focus.Focused);
        // Pad A acts as Enter on the focused button; PressPad covers both down and up, so the
        // count is a full click.
        f.Driver.PressPad(PadButtons.A);
        Assert.Equal((1, 1, 1), log.Counts);
    }
}
