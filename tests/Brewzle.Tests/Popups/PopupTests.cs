/*
 * Checks what the game's popups share: that each builder's picture list matches what its popup
 * draws, and that Esc is handed to the right popup. The Esc tests use NotePopup, a minimal popup
 * built through the common card, so they depend on the shared card and the ordering of open
 * popups, not on any one game popup. They add two notes to a running level, open them by making
 * them active and count how often each is closed.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Art;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Popups;

[Collection("Game")]
public class PopupTests
{
    /// <summary>A popup the game does not have: one builder and its behaviour, nothing else.</summary>
    private sealed class NotePopup : Component
    {
        /// <summary>
        /// Counts calls, so a test can tell which popup took a key press and whether one press
        /// reached two of them.
        /// </summary>
        public int closes;
        public void Close() { closes++; GameObject.SetActive(false); }
    }

    private sealed class NotePopupBuilder(string name) : PopupBuilder<NotePopup>
    {
        public override IEnumerable<string> Pictures => new[] { ArtNames.DialogPause };

        public override NotePopup Build(Engine e, Transform canvas)
        {
            var (root, _, _, card) = PopupCard.Build(e, canvas, name, ArtNames.DialogPause);
            var popup = root.AddComponent<NotePopup>();
            // The popup's own code is tied to the common card only here: the card is given Close
            // to call and is marked as one that may be dismissed.
            card.close = popup.Close;
            card.dismissable = true;
            return popup;
        }
    }

    public static TheoryData<string> Builders => new() { "success", "success-tutorial", "fail", "pause", "skip", "rate", "wheel", "shop", "consent", "coin offer", "settings" };

    /// <summary>
    /// The last arm serves "consent", but it also takes any name not listed above it, so a new
    /// entry in Builders needs its own arm or it silently tests the consent popup. The Splash is
    /// created disabled, there only to be passed to the constructor.
    /// </summary>
    private static PopupBuilder Builder(string which, Engine e) => which switch
    {
        "success" => new SuccessPopUpBuilder(false),
        "success-tutorial" => new SuccessPopUpBuilder(true),
        "fail" => new FinalPopUpBuilder(pause: false),
        "pause" => new FinalPopUpBuilder(pause: true),
        "skip" => new LevelSkipBuilder(),
        "rate" => new RatePopUpBuilder(),
        "wheel" => new SpinWheelScreenBuilder(),
        "shop" => new ShopBuilder(),
        "coin offer" => new GetMoreCoinBuilder(),
        "settings" => new SettingsPopUpBuilder(),
        _ => new ConscentPopupBuilder(e.CreateObject("Splash").AddComponent<Splash>(s => s.Enabled = false), e.CreateObject("Kit")),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_builder_declares_exactly_the_pictures_its_popup_draws(string which)
    {
        // One builder instance makes the popup inside the test game; a second one, created below,
        // is asked for its list.
        using var d = new GameDriver(new TestGame(e => Builder(which, e).BuildRoot(e, e.Ui.CreateCanvas("PopupCanvas").Transform)));
        var builder = Builder(which, d.Engine);
        var drawn = SceneAssets.Pictures(d.Engine).Select(u => u.Sprite.Name).ToHashSet();
        // Duplicates and order are ignored, but the sets must be equal: a picture drawn without
        // being declared fails, and so does one declared without being drawn.
        Assert.Equal(builder.Pictures.Distinct().Order(), drawn.Order());
    }

    [Fact]
    public void Esc_reaches_a_new_popup_through_its_card_and_closes_the_one_opened_last_first()
    {
        using var d = RoadDriver.Level(3);
        // The notes join the canvas that holds the level's own popups.
        var canvas = UiManager.instane!.failPopUp!.Transform.Parent!;
        var first = new NotePopupBuilder("FirstNote").Build(d.Engine, canvas);
        var second = new NotePopupBuilder("SecondNote").Build(d.Engine, canvas);
        // Opened in the other order: the one opened last is on top, whatever the order they were built in.
        second.GameObject.SetActive(true);
        // Activated last, so it must be on top although it was built first.
        first.GameObject.SetActive(true);
        d.Step();
        Assert.Same(first.GetComponent<Popup>(), Popup.Topmost(d.Engine));

        d.PressKey(Key.Escape);
        // One press closes one popup: the second note stays open until the next press.
        Assert.Equal((1, 0), (first.closes, second.closes));
        d.PressKey(Key.Escape);
        Assert.Equal((1, 1), (first.closes, second.closes));
        // With no popup left, Esc pauses the level again.
        d.PressKey(Key.Escape);
        Assert.True(d.Shown("PausePopUp"));
    }

    [Fact]
    public void A_popup_that_refuses_for_now_keeps_Esc_and_nothing_under_it_is_closed_or_paused()
    {
        using var d = RoadDriver.Level(3);
        var canvas = UiManager.instane!.failPopUp!.Transform.Parent!;
        var below = new NotePopupBuilder("Below").Build(d.Engine, canvas);
        var top = new NotePopupBuilder("Busy").Build(d.Engine, canvas);
        // The lambda below reads this variable at each call, so changing it later changes the
        // popup's answer without setting canDismiss again.
        bool busy = true;
        top.GetComponent<Popup>()!.canDismiss = () => !busy;
        below.GameObject.SetActive(true);
        top.GameObject.SetActive(true);
        d.Step();

        d.PressKey(Key.Escape);
        // The refusing popup uses up the key: the press neither falls through to the note below
        // nor pauses the level.
        Assert.Equal((0, 0), (top.closes, below.closes));
        Assert.False(d.Shown("PausePopUp"));
        busy = false;
        d.PressKey(Key.Escape);
        // The same popup now accepts, and the one below is still untouched by that press.
        Assert.Equal((1, 0), (top.closes, below.closes));
    }
}
