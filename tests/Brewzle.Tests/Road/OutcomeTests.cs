/*
 * Lands a creature in the pot on level 3 and samples the outcome scene at times counted from that
 * landing. Smaller rigs then check which look a Character picks for its level and how the landing
 * burst fades. The landing tests share one path: RoadDriver builds the level, ToCreatureStage
 * reaches the table, MixtureAfterAnimal starts the sequence, and a local At helper steps to an
 * offset from the landing. The game is reached through the static Gameplay.instance, so a driver
 * has to exist before it is read.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The outcome scene after a creature has landed, and the looks its characters show.</summary>
[Collection("Game")]
public class OutcomeTests
{
    /// <summary>
    /// The popup and the cure are separate results. The right creature cures even with canLive
    /// false, while a wrong one with canLive true also cures but still ends in the fail popup, as
    /// the third row shows.
    /// </summary>
    [Theory]
    [InlineData(true, false, "SuccessPopUp", true, "Success")]
    [InlineData(false, false, "FailPopUp", false, "DyingZombie")]
    [InlineData(false, true, "FailPopUp", true, "Success")]
    public void From_landing_to_popup_takes_ten_seconds_through_zombie_teleport_and_cure_or_death(
        bool right, bool canLive, string popup, bool cured, string clip)
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var gp = Gameplay.instance!;
        var am = gp.animalManager!;
        gp.finalScreen!.canLive = canLive;
        // The landing is judged by name, so a wrong creature is the first on the table whose name
        // differs from the wanted one. First throws if the table holds no other.
        string name = right ? am.requiredCreature!.Name : am.creatureOnTable.Select(s => s.GameObject.Name).First(n => n != am.requiredCreature!.Name);
        var outcome = gp.finalScreen.GameObject;
        var f = gp.finalScreen;
        // Counting the clips before the landing keeps earlier sounds out of NewClips, which reads
        // the clip list afresh on each call.
        int clips = d.Clips().Count();
        IEnumerable<string> NewClips() => d.Clips().Skip(clips);

        gp.MixtureAfterAnimal(name, d.DropZone());
        float t0 = d.Now();
        // Steps only what is left up to the absolute time t, so rounding in one call does not add
        // up over the next ones.
        void At(float t) => d.StepSeconds(t0 + t - d.Now());

        // Each change is bracketed by a sample before and one after: the scene swap at 2 s, the
        // teleport at 6 s, the cure or death at 8 s and the popup at 10 s.
        At(1.95f);
        Assert.False(outcome.ActiveSelf);
        Assert.True(d.Shown("GamePlayPanel"));
        At(2.05f);
        Assert.True(outcome.ActiveSelf);
        Assert.False(d.Shown("GamePlayPanel"));
        Assert.True(f.zombie!.ActiveSelf);
        At(5.95f);
        Assert.False(f.telepotParticle!.ActiveSelf);
        Assert.DoesNotContain("ZombieScream", NewClips());
        At(6.05f);
        Assert.True(f.telepotParticle.ActiveSelf);
        Assert.Contains("ZombieScream", NewClips());
        At(7.95f);
        Assert.False(f.human!.ActiveSelf);
        At(8.6f); // the dying sound starts half a second into its step
        Assert.Equal(cured, f.human.ActiveSelf);
        Assert.Equal(cured, f.smokeParticle!.ActiveSelf);
        Assert.Equal(!cured, f.zombie.ActiveSelf);
        Assert.Contains(clip, NewClips());
        Assert.DoesNotContain(clip == "Success" ? "DyingZombie" : "Success", NewClips());
        At(9.95f);
        Assert.False(d.Shown(popup));
        At(10.08f);
        Assert.True(d.Shown(popup));
        Assert.False(d.Shown(popup == "SuccessPopUp" ? "FailPopUp" : "SuccessPopUp"));
        // The state follows the creature and not the cure: in the third row the human appears, yet
        // the state stays None.
        Assert.Equal(right ? GameState.Success : GameState.None, gp.gameState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_cure_leaves_the_zombie_a_zombie_that_shakes_as_it_groans_with_no_sparkle_and_a_cure_does_not_shake(bool right)
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var gp = Gameplay.instance!;
        var am = gp.animalManager!;
        var f = gp.finalScreen!;
        string name = right ? am.requiredCreature!.Name : am.creatureOnTable.Select(s => s.GameObject.Name).First(n => n != am.requiredCreature!.Name);
        gp.MixtureAfterAnimal(name, d.DropZone());
        float t0 = d.Now();
        void At(float t) => d.StepSeconds(t0 + t - d.Now());

        At(7.9f); // the teleport's sparkle plays, the zombie stands still
        var teleport = f.telepotParticle!.GetComponent<ParticleBurst>()!;
        Assert.True(teleport.IsEmitting);
        // Taken before the verdict at 8 s, so it is the still position that the shake is measured
        // from and must return to.
        var rest = f.zombie!.Transform.LocalPosition;
        float moved = 0f;
        // Twelve samples, from 8.02 to 8.57 s, keep the largest distance, because a single one
        // could catch the shake as it passes through its rest position.
        for (float t = 8.02f; t < 8.6f; t += 0.05f)
        {
            At(t);
            moved = MathF.Max(moved, Vector3.Distance(rest, f.zombie.Transform.LocalPosition));
        }
        if (right)
        {
            Assert.False(f.zombie.ActiveSelf);
            Assert.True(f.telepotParticle.ActiveSelf);
            Assert.Equal(0f, moved);
            return;
        }
        Assert.True(f.zombie.ActiveSelf);
        Assert.False(f.human!.ActiveSelf);
        Assert.False(f.smokeParticle!.ActiveSelf);
        // The lower bound proves a visible movement, and the small allowance above ShakeStrength
        // absorbs float rounding.
        Assert.InRange(moved, 0.05f, FinalScreen.ShakeStrength + 1e-3f);
        Assert.False(f.telepotParticle.ActiveSelf); // the sparkle went out
        Assert.Contains("DyingZombie", d.Clips());
        Assert.DoesNotContain("Success", d.Clips());
        At(8f + FinalScreen.ShakeSeconds + 0.05f);
        Assert.Equal(rest, f.zombie.Transform.LocalPosition); // the shake ends where it began
        At(10.08f);
        Assert.True(d.Shown("FailPopUp"));
    }

    [Theory]
    [InlineData(true, FailMessage.Overflowed)]
    [InlineData(false, FailMessage.NotCured)]
    public void The_fail_popup_says_whether_the_pot_overflowed_or_the_cure_failed(bool overflow, string message)
    {
        using var d = RoadDriver.Level(3);
        var gp = Gameplay.instance!;
        // Two routes lead to the same popup. The overflow routine is started directly from the
        // pouring stage, while the other route needs the creature stage and a wrong creature.
        if (overflow) gp.StartRoutine(gp.OutOfFlow());
        else
        {
            d.ToCreatureStage();
            var am = gp.animalManager!;
            gp.MixtureAfterAnimal(am.creatureOnTable.Select(s => s.GameObject.Name).First(n => n != am.requiredCreature!.Name), d.DropZone());
        }
        // 720 steps are twelve seconds at sixty a second, enough for a popup that comes about ten
        // seconds after a landing.
        Assert.True(d.RunUntil(() => d.Shown("FailPopUp"), 60 * 12));
        var text = d.Engine.Find("FailPopUp")!.GetComponentsInChildren<Text>().Single(t => t.Name == "Message");
        Assert.Equal(message, text.Value);
    }


    /// <summary>A zombie with <paramref name="children"/> looks at level <paramref name="level"/>, built into <paramref name="e"/>.</summary>
    private static GameObject Character(Engine e, int children, int level)
    {
        // The level is stored before Character is added, so it is there whenever the component
        // reads it. The looks start inactive, so one found active has been switched on by
        // Character.
        GameStatics.Reset();
        e.Prefs.SetInt("LevelNumber", level);
        var go = e.CreateObject("Zombie");
        for (int i = 0; i < children; i++) e.CreateObject("Look" + i, go.Transform).SetActive(false);
        go.AddComponent<Character>();
        return go;
    }

    /// <summary>
    /// The expected index equals (level - 1) mod (children - 1) when there are at least two looks.
    /// With four looks, level 4 gives 3 mod 3 = 0 and level 8 gives 7 mod 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0)]
    [InlineData(4, 2, 1)]
    [InlineData(4, 3, 2)]
    [InlineData(4, 4, 0)]
    [InlineData(4, 8, 1)]
    [InlineData(2, 5, 0)]
    [InlineData(1, 3, 0)]  // one look: the first, without dividing by zero
    [InlineData(0, 3, -1)] // no look: nothing
    public void A_character_shows_the_look_of_the_level_never_its_last_and_copes_with_fewer_than_two(int children, int level, int shown)
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var go = Character(e, children, level);
        d.Step(1);
        // An expected index of -1 matches no child. With no children the loop does not run, and
        // the log check below carries that case alone.
        for (int i = 0; i < children; i++) Assert.Equal(i == shown, go.Transform.GetChild(i).GameObject.ActiveSelf);
        Assert.DoesNotContain(e.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void The_landing_burst_starts_in_the_given_colour_and_darkens_to_black_fully_opaque()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var go = e.CreateObject("Burst");
        go.SetActive(false);
        var burst = go.AddComponent<ParticleBurst>(b => b.PlayOnEnable = false);
        var effect = go.AddComponent<ParticleEffect>(p => p.myParticleSystem = burst);
        var green = new Colour(134 / 255f, 221 / 255f, 56 / 255f, 1f);
        effect.SetParticleColor(green);
        Assert.True(go.ActiveSelf);
        // The burst must hold the very same gradient object, so that the colours evaluated below
        // are the ones it uses.
        Assert.Same(effect.ourGradient, burst.ColorOverLifetime);
        Assert.Equal(green, effect.ourGradient!.Evaluate(0f));
        Assert.Equal(Colour.Black, effect.ourGradient.Evaluate(1f));
        var half = effect.ourGradient.Evaluate(0.5f);
        // Half way to black the green channel is 221/255 halved, about 0.433, while alpha does not
        // fade.
        Assert.Equal(green.g / 2f, half.g, 4);
        Assert.Equal(1f, half.a);
    }
}
