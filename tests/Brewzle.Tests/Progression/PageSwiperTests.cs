using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Progression;

/// <summary>The shop's page swiper in the real main scene on its 540 × 960 view: resting, following, turning, settling.</summary>
[Collection("Game")]
public class PageSwiperTests
{
    private const string SwipeClip = Brewzle.Game.Sound.ClipNames.PageSwipe;

    /// <summary>Counts the page turns announced while it lives.</summary>
    private sealed class Turns : IDisposable
    {
        public readonly List<int> Seen = new();
        private readonly Action<int> _handler;
        public Turns(Action<int>? also = null) { _handler = v => { Seen.Add(v); also?.Invoke(v); }; PageSwiper.OnSwpie += _handler; }
        public void Dispose() => PageSwiper.OnSwpie -= _handler;
    }

    [Fact]
    public void The_strip_is_built_from_its_template_and_rests_on_the_shops_pot_a_tenth_of_a_second_after_it_starts()
    {
        using var d = ShopFixture.Menu(more: p => { p.SetInt("Pot 3", 1); p.SetInt("PotSelected", 3); });
        Assert.True(d.PressButton("ShopButton"));
        var swiper = d.Swiper();
        var strip = swiper.Transform;
        Assert.False(strip.GetChild(0).GameObject.ActiveSelf); // the template stays hidden
        Assert.Equal(d.Shop().pot.Length + 1, strip.ChildCount);
        for (int k = 0; k < d.Shop().pot.Length; k++)
        {
            var page = strip.GetChild(k + 1);
            Assert.True(page.GameObject.ActiveSelf);
            Assert.Same(d.Shop().pot[k].sprite, page.Find(PageSwiper.PotImageName)!.GameObject.GetComponent<Image>()!.Sprite);
            Assert.Equal(d.Shop().pot[k].title, page.Find(PageSwiper.PotTitleName)!.GameObject.GetComponent<Text>()!.Value);
            Assert.Equal(!d.Owned(k), page.Find(PageSwiper.LockName)!.GameObject.ActiveSelf);
        }
        Assert.Equal(6, swiper.totalPages);
        Assert.Equal(1, swiper.currentPage);
        Assert.Equal(0f, d.StripX());
        Assert.Equal(108f, swiper.sensitivity); // a fifth of the view's width
        d.StepSeconds(0.12f);
        Assert.Equal(ShopBuilder.PageSpacing, swiper.panelDiff);
        Assert.Equal(-3 * swiper.panelDiff, d.StripX());
        Assert.Equal(-3 * swiper.panelDiff, swiper.panelLocation.X);
        Assert.Equal(4, swiper.currentPage);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.20f, true)]
    [InlineData(0.15f, false)]
    [InlineData(-0.25f, false)] // towards a page before the first
    public void A_swipe_of_a_fifth_of_the_view_turns_the_page_and_a_shorter_one_springs_back(float share, bool turns)
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        Assert.Equal(540, d.Engine.Screen.Width);
        using var turned = new Turns();
        d.Swipe(share * d.Engine.Screen.Width);
        d.StepSeconds(0.6f);
        Assert.Equal(turns ? new[] { 1 } : Array.Empty<int>(), turned.Seen);
        Assert.Equal(turns ? 1 : 0, d.Shop().currentPot);
        Assert.Equal(turns ? 2 : 1, d.Swiper().currentPage);
        Assert.Equal(d.RestFor(d.Shop().currentPot), d.StripX());
        Assert.Equal(turns ? 1 : 0, d.Clips().Count(c => c == SwipeClip));
    }

    [Fact]
    public void The_strip_follows_a_drag_weakly_and_not_at_all_past_either_end()
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        var swiper = d.Swiper();
        var c = d.PageCentre();
        // Half the view's width to the left moves the strip 2.5 units (a whole width would move it 5).
        d.PointerDownAtScreen(c + new System.Numerics.Vector2(135, 0));
        d.Step();
        d.PointerMoveToScreen(c - new System.Numerics.Vector2(135, 0));
        d.Step();
        Assert.Equal(-2.5f, d.StripX(), 3);
        // Back past the press towards the first page: there is none, so the strip stays.
        d.PointerMoveToScreen(c + new System.Numerics.Vector2(235, 0));
        d.Step();
        Assert.Equal(0f, d.StripX());
        d.PointerUp();
        d.StepSeconds(0.6f);
        Assert.Equal(0, d.Shop().currentPot);

        // On the last page a swipe towards the next springs back and announces nothing.
        d.TurnTo(5);
        Assert.False(d.Shown("NextPotButton"));
        using var turned = new Turns();
        d.Swipe(0.4f * d.Engine.Screen.Width);
        d.StepSeconds(0.6f);
        Assert.Empty(turned.Seen);
        Assert.Equal((5, 6), (d.Shop().currentPot, swiper.currentPage));
        Assert.Equal(d.RestFor(5), d.StripX());
    }

    [Fact]
    public void A_turn_is_announced_before_the_strip_settles_which_it_does_by_a_smooth_step_over_the_easing_time()
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        var swiper = d.Swiper();
        float atEvent = float.NaN, locationAtEvent = float.NaN;
        using var turned = new Turns(_ => { atEvent = d.StripX(); locationAtEvent = swiper.panelLocation.X; });
        d.Swipe(0.3f * d.Engine.Screen.Width, moves: 5); // the release's frame has run
        // The shop follows at once: the price of the next pot shows while the strip has hardly begun to move.
        Assert.Equal(new[] { 1 }, turned.Seen);
        Assert.Equal(0f, locationAtEvent);
        Assert.InRange(atEvent, -5f, 0f); // where the drag left it
        Assert.Equal("150", d.Shop().potCost!.Value);
        float target = d.RestFor(1);
        Assert.Equal(target, swiper.panelLocation.X);
        Assert.True(d.StripX() > target * 0.05f, $"the strip is already at {d.StripX()}");

        // Half the easing time: about half the way (a smooth step is at one half there).
        var path = new List<float> { d.StripX() };
        int frames = (int)MathF.Round(swiper.easing * 60f);
        for (int i = 0; i < frames + 3; i++) { d.Step(); path.Add(d.StripX()); }
        float half = path[frames / 2];
        Assert.InRange(half / target, 0.4f, 0.65f);
        // Slow at both ends, steady in between, never past the page, and exactly on it at the end.
        Assert.True(path.Zip(path.Skip(1)).All(p => p.Second <= p.First + 1e-3f), "the strip moved back");
        Assert.True(MathF.Abs(path[2] - path[1]) < MathF.Abs(path[frames / 2 + 1] - path[frames / 2]));
        Assert.All(path, x => Assert.True(x >= target - 1e-3f));
        Assert.Equal(target, path[^1]);
    }

    [Fact]
    public void The_keys_the_wheel_and_the_arrows_turn_pages_the_way_a_swipe_does()
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        var shop = d.Shop();
        using var turned = new Turns();
        void Settle() => d.StepSeconds(0.6f);
        d.PressKey(Key.Right); Settle();
        d.Scroll(-1f); Settle();                       // towards the player: the next page
        Assert.True(d.PressButton("NextPotButton")); Settle();
        d.PressKey(Key.Left); Settle();
        d.Scroll(1f); Settle();                        // away: the previous page
        d.Scroll(-0.5f); d.Scroll(-0.5f); Settle();    // two half notches make one
        Assert.Equal(new[] { 1, 1, 1, -1, -1, 1 }, turned.Seen);
        Assert.Equal(2, shop.currentPot);
        Assert.Equal(d.RestFor(2), d.StripX());
        Assert.Equal(6, d.Clips().Count(c => c == SwipeClip));

        // At the first page there is no previous arrow, and Left announces nothing.
        d.TurnTo(0);
        turned.Seen.Clear();
        Assert.False(d.Shown("PreviousPotButton"));
        Assert.True(d.Shown("NextPotButton"));
        d.PressKey(Key.Left); Settle();
        d.Scroll(3f); Settle();
        Assert.Empty(turned.Seen);
        Assert.Equal(d.RestFor(0), d.StripX());
    }

    [Fact]
    public void Pages_do_not_turn_once_the_shop_has_begun_to_close_so_the_shop_and_the_strip_stay_in_step()
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        Assert.True(d.PressButton("ShopCloseButton"));
        using var turned = new Turns();
        d.Swipe(0.4f * d.Engine.Screen.Width);
        d.PressKey(Key.Right);
        d.StepSeconds(1f);
        Assert.False(d.Shown("ShopScreen"));
        Assert.Empty(turned.Seen);
        Assert.Equal(1, d.Swiper().currentPage);
        // Opened again, the strip still shows the shop's pot.
        d.OpenShop();
        d.PressKey(Key.Right);
        d.StepSeconds(0.6f);
        Assert.Equal(1, d.Shop().currentPot);
        Assert.Equal(d.RestFor(1), d.StripX());
        Assert.Equal(2, d.Swiper().currentPage);
    }
}
