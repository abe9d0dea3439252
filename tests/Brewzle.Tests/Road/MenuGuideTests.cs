/*
 * Turns the pages of the menu's guide and checks which text, hand, potion parts and buttons each
 * page shows. The first test presses the real menu's buttons, the second tries the saved states
 * that must not open the guide, and the third wires a GuideScreen by hand with only five texts. A
 * turn needs game time to finish and presses made meanwhile are dropped, so the tests step the
 * clock after each turn.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Texts = Brewzle.Game.Scenes.Guide;

namespace Brewzle.Tests.Road;

/// <summary>The menu's paged guide after the tutorial.</summary>
[Collection("Game")]
public class MenuGuideTests
{
    /// <summary>
    /// Looks at the whole hierarchy, so a part under an inactive parent counts as hidden, as does
    /// null.
    /// </summary>
    private static bool Active(GameObject? go) => go != null && go.ActiveInHierarchy;
    /// <summary>
    /// Tells only whether the effect is enabled, not whether the object is visible, so checks for a
    /// visible pulse pair it with Active. A missing object or component gives false.
    /// </summary>
    private static bool Pulsing(GameObject? go) => go?.GetComponent<BreathEffect>()?.Enabled == true;

    [Fact]
    public void Seven_pages_reveal_the_potion_the_formula_and_finally_the_play_button_and_no_page_is_skipped_mid_animation()
    {
        using var d = RoadDriver.Start(1, p => RoadDriver.Veteran(p, 2));
        d.Step(2);
        var guide = d.Get<GuideScreen>();
        Assert.True(d.Shown("MenuGuide"));
        // The menu's own buttons make way for the guide's.
        Assert.All(new[] { "PlayButton", "ShareButton", "MoreGamesButton", "SocialButton", "RateButton" }, n => Assert.False(d.Shown(n), n));
        Assert.Equal(Texts.MenuTexts[0], guide.txtStatement!.Value);

        // Pressed while the first page grows: nothing happens.
        Assert.True(d.PressButton("GuideNextButton"));
        d.StepSeconds(0.5f);
        // The counter is one ahead of the page: it holds 1 while text 0 is showing.
        Assert.Equal(1, guide.textCount);
        Assert.Equal(Texts.MenuTexts[0], guide.txtStatement.Value);

        // Each pass turns one page with its first press; the presses right after it and at 0.5 s
        // must be lost. The 1.05 s in all lets the turn end before the next pass.
        for (int page = 1; page <= 6; page++)
        {
            Assert.True(d.PressButton("GuideNextButton"));
            if (page == 4) Assert.False(Active(guide.hand)); // hidden at once on pressing next on text 3
            // Pressed again while the panel shrinks and grows: still one page.
            Assert.True(d.PressButton("GuideNextButton"));
            d.StepSeconds(0.5f);
            Assert.True(d.PressButton("GuideNextButton"));
            d.StepSeconds(0.55f);
            Assert.Equal(Texts.MenuTexts[page], guide.txtStatement.Value);
            // The counter stops at the last index: page 4 gives 5, and pages 5 and 6 both give 6.
            Assert.Equal(Math.Min(page + 1, 6), guide.textCount);
            switch (page)
            {
                case 3:
                    Assert.True(Active(guide.hand));
                    Assert.True(Active(guide.potionRequired) && Pulsing(guide.potionRequired));
                    Assert.False(Active(guide.potionFormula));
                    break;
                case 4:
                    Assert.False(Pulsing(guide.potionRequired));
                    Assert.True(Active(guide.potionFormula) && Pulsing(guide.potionFormula));
                    break;
                // The next button has to last through this page, because page 6 is reached with
                // it.
                case 5:
                    Assert.True(d.Shown("GuideNextButton"));
                    break;
                case 6:
                    Assert.False(Pulsing(guide.potionFormula));
                    Assert.False(d.Shown("GuideNextButton"));
                    Assert.True(d.Shown("GuidePlayButton"));
                    break;
            }
            // The hand and the required potion make their first appearance on page 3.
            if (page < 3) Assert.False(Active(guide.hand) || Active(guide.potionRequired));
        }

        Assert.True(d.PressButton("GuidePlayButton"));
        Assert.False(d.Shown("MenuGuide"));
        Assert.True(d.Shown("GamePlay"));
        Assert.False(d.Shown("MenuPanel"));
    }

    [Fact]
    public void The_guide_opens_only_on_the_first_menu_after_the_tutorial()
    {
        using (var d = RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3)))
        {
            d.Step(2);
            Assert.False(d.Shown("MenuGuide"));
        }
        // The flag is cleared after Veteran has run, so that this value is the one that stands:
        // level 2 alone must not open the guide.
        using (var d = RoadDriver.Start(1, p => { RoadDriver.Veteran(p, 2); p.SetInt("Tutorial", 0); }))
        {
            d.Step(2);
            Assert.False(d.Shown("MenuGuide"));
        }
        // A restart at level 2 goes straight back into the level: no guide over it.
        using (var d = RoadDriver.Level(2))
        {
            d.Step(2);
            Assert.False(d.Shown("MenuGuide"));
            Assert.True(d.Shown("GamePlay"));
        }
    }

    [Fact]
    public void With_fewer_than_seven_texts_the_play_button_never_comes_and_the_last_text_repeats()
    {
        // Static state can outlive an earlier test, so it is cleared before the scene is built.
        GameStatics.Reset();
        using var d = TestScene.Driver();
        var e = d.Engine;
        var root = e.CreateUiObject("Guide");
        // Parts start inactive unless asked otherwise, so finding one active later proves that the
        // guide switched it on.
        GameObject Part(string name, bool active = false)
        {
            var go = e.CreateUiObject(name, root.Transform);
            go.SetActive(active);
            return go;
        }
        var panel = Part("Panel", true);
        var text = panel.AddComponent<Text>();
        var next = Part("Next", true).AddComponent<Button>();
        // Hidden through its inactive frame, not only by a switch of its own.
        var required = e.CreateUiObject("Required", Part("RequiredFrame").Transform);
        required.AddComponent<BreathEffect>();
        var formula = Part("Formula");
        var play = Part("Play");
        var hand = Part("Hand");
        var guide = root.AddComponent<GuideScreen>(g =>
        {
            g.panel = panel; g.txtStatement = text; g.btnNext = next; g.statement = new[] { "a", "b", "c", "d", "e" };
            g.potionRequired = required; g.potionFormula = formula; g.playbutton = play; g.hand = hand;
        });
        next.OnClick.AddListener(guide.ChangeText);
        d.Step(40);
        // Nine turns are more than five texts need: the first four lead from "a" to "e", and the
        // rest must stay on index 4. The 70 steps let each turn finish before the next call.
        for (int i = 0; i < 9; i++)
        {
            guide.ChangeText();
            d.Step(70);
        }
        Assert.Equal("e", text.Value);
        Assert.Equal(4, guide.textCount);
        Assert.True(formula.ActiveSelf);
        Assert.False(play.ActiveSelf);
        Assert.True(next.GameObject.ActiveSelf);
        // The state gets as far as PlayButton although the button itself stays hidden and the next
        // button remains.
        Assert.Equal(GuideScreen.GuideState.PlayButton, guide.guideState);
    }
}
