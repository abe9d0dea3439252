/*
 * Plays the pointer's side of the creature stage: picking a creature up, moving it, letting it go
 * over the pot or elsewhere, and what its landing decides. Most tests start a level through
 * RoadDriver, go to the creature stage and feed pointer input one step at a time, because
 * DragManager looks at the pointer once per check. A release outside the drop zone starts a
 * half-second return home, while one over the pot turns the creature into a falling body whose
 * first contact with liquid reports it to Gameplay. Gameplay.instance is static, so the tests
 * share the "Game" collection.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>Picking, moving and releasing the creatures of the table.</summary>
[Collection("Game")]
public class DraggingTests
{
    /// <summary>
    /// Rounds to whole pixels so that later offsets are exact: a whole number plus 1 is exactly 1
    /// further in float, while a fractional start could round to slightly more and count as a drag.
    /// </summary>
    private static Vector2 Pixel(GameDriver d, Vector3 world)
    {
        var p = d.WorldToScreen(world);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    /// <summary>
    /// Depth is set to 0 so that distances to a creature are measured in the plane of the table and
    /// not towards the camera.
    /// </summary>
    private static Vector3 World(GameDriver d, Vector2 pixel)
    {
        var w = Camera.Main(d.Engine)!.ScreenToWorldPoint(new Vector3(pixel, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    [Fact]
    public void A_release_outside_the_drop_zone_returns_home_in_half_a_second_and_the_creature_can_be_taken_again_on_its_way()
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var go = Gameplay.instance!.animalManager!.creatureOnTable[0].GameObject;
        var item = go.GetComponent<Item>()!;
        Assert.Equal(item.startPos, go.Transform.LocalPosition);
        var away = go.Transform.Position + new Vector3(0f, -3f, 0f);

        d.Drag(go, away);
        Assert.True(item.canDrag);
        d.StepSeconds(0.25f);
        float left = Vector3.Distance(go.Transform.LocalPosition, item.startPos);
        // Halfway through the return the creature must be neither at home nor still at the release
        // point, 3 units away. A jump home would leave 0 and a return that has not begun would
        // leave 3.
        Assert.InRange(left, 0.05f, 2.9f);
        d.StepSeconds(0.27f);
        // 0.25 s and 0.27 s make 0.52 s, just past the half second of the return.
        Assert.True(Vector3.Distance(go.Transform.LocalPosition, item.startPos) < 1e-4f);

        // Released away again, and taken while it is still on its way home: the pointer leads, not the return.
        d.Drag(go, away);
        d.StepSeconds(0.2f);
        var mid = go.Transform.Position;
        var zone = d.DropZone();
        d.PointerDownAtWorld(mid);
        d.Step();
        // Steps of a sixth, each seen by a check of its own; the last one has a factor of 1 and
        // ends exactly on the drop zone.
        for (int i = 1; i <= 6; i++)
        {
            d.PointerMoveToWorld(Vector3.Lerp(mid, zone, i / 6f));
            d.Step();
        }
        d.StepSeconds(0.6f); // held still past the end of the return
        // A return that was still running would have pulled the creature home during the 0.6 s
        // wait, so being at the zone shows that picking it up ended the return.
        Assert.True(Vector3.Distance(go.Transform.Position, zone) < 0.05f);
        Assert.True(item.canDrop);
        d.PointerUp();
        d.Step();

        // Released over the pot: it falls as a body and counts as liquid from now on.
        Assert.False(item.canDrag);
        Assert.Equal(RigidbodyType2D.Dynamic, item.rb!.BodyType);
        Assert.False(item.collider_!.IsTrigger);
        Assert.Equal("Metaball_liquid", go.Tag);
    }

    [Fact]
    public void The_first_movement_check_never_drags_and_moves_of_exactly_one_screen_unit_are_not_drags()
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var go = Gameplay.instance!.animalManager!.creatureOnTable[2].GameObject;
        var home = go.Transform.Position;
        var p = Pixel(d, home);
        d.PointerDownAtScreen(p);
        d.Step();
        Assert.Same(go.GetComponent<Item>(), d.Get<DragManager>().targetObject);

        // The first check since the level started compares with (0, 0, 0): no drag, however far the pointer went.
        p += new Vector2(0f, -60f);
        d.PointerMoveToScreen(p);
        d.Step();
        Assert.Equal(home, go.Transform.Position);

        // Creeping by exactly one unit per check is never a drag.
        for (int i = 0; i < 5; i++)
        {
            p += new Vector2(1f, 0f);
            d.PointerMoveToScreen(p);
            d.Step();
            // The comparison is with the previous check and not with the place of the press: the
            // five moves add up to 5 units, and the creature still stays at home.
            Assert.Equal(home, go.Transform.Position);
        }

        // A little more than one unit is, and the creature jumps to the pointer.
        p += new Vector2(1.25f, 0f);
        d.PointerMoveToScreen(p);
        d.Step();
        // The creature goes to the pointer's full position, so the 60 units that were ignored on
        // the first check are made up in this one move.
        Assert.True(Vector3.Distance(World(d, p), go.Transform.Position) < 1e-3f);
        d.PointerUp();
        d.Step();
    }

    [Fact]
    public void Creatures_are_picked_only_while_the_level_allows_it_but_one_already_held_can_still_be_moved_and_let_go()
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var gp = Gameplay.instance!;
        var drag = d.Get<DragManager>();
        var go = gp.animalManager!.creatureOnTable[1].GameObject;
        var home = go.Transform.Position;
        // Clicks are compared with a count taken beforehand, so sounds played earlier in the test
        // do not matter.
        int Clicks() => d.Clips().Count(c => c == "Click");

        gp.canDo = false;
        int clicks = Clicks();
        d.PointerDownAtWorld(home);
        d.Step();
        Assert.Null(drag.targetObject);
        // A refused pick is silent as well: the click belongs to a successful pick.
        Assert.Equal(clicks, Clicks());
        d.PointerUp();
        d.Step();

        gp.canDo = true;
        d.PointerDownAtWorld(home);
        d.Step();
        Assert.Same(go.GetComponent<Item>(), drag.targetObject);
        Assert.Equal(clicks + 1, Clicks());

        // Another creature lands meanwhile: the held one still follows the pointer and returns home when let go.
        gp.canDo = false;
        var to = home + new Vector3(0.5f, -2.5f, 0f);
        // Two moves are made because the first movement check of a level drags nothing; the second
        // brings the creature to the pointer.
        d.PointerMoveToWorld(home + new Vector3(0.2f, -1f, 0f));
        d.Step();
        d.PointerMoveToWorld(to);
        d.Step();
        Assert.True(Vector3.Distance(to, go.Transform.Position) < 1e-3f);
        d.PointerUp();
        d.Step();
        Assert.Null(drag.targetObject);
        // The return takes half a second, so 0.55 s covers it with a few frames to spare.
        d.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(home, go.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_first_landing_decides_and_a_right_creature_held_meanwhile_and_let_go_after_it_goes_home()
    {
        using var d = RoadDriver.Level(3);
        var gp = Gameplay.instance!;
        d.StepSeconds(1.5f); // the pipes are over the pot
        // A creature lands by touching liquid, so both potions are poured before any creature is
        // dropped.
        Assert.True(d.HoldUntil("LeftPourButton", () => gp.potion[0].potionSpawner.currIndex >= 40));
        Assert.True(d.HoldUntil("RightPourButton", () => gp.potion[1].potionSpawner.currIndex >= 40));
        d.StepSeconds(2f);
        d.ToCreatureStage();
        d.StepSeconds(1.2f);
        var am = gp.animalManager!;
        // The wrong creature and the right one are both looked up before the first drop, because
        // landing destroys the object.
        var wrong = am.creatureOnTable.Select(s => s.GameObject).First(g => g.Name != am.requiredCreature!.Name);
        var right = d.Slot(am.requiredCreature!.Name);
        var rightItem = right.GetComponent<Item>()!;
        var home = right.Transform.Position;

        d.Drag(wrong, d.DropZone());
        // canDrag goes false on a release over the pot, which tells a falling creature from one on
        // its way home, where it stays true.
        Assert.False(wrong.GetComponent<Item>()!.canDrag);
        // The right one is taken while the wrong one falls, and held over the pot until the wrong one has landed.
        d.PointerDownAtWorld(home);
        d.Step();
        Assert.Same(rightItem, d.Get<DragManager>().targetObject);
        for (int i = 1; i <= 10; i++)
        {
            d.PointerMoveToWorld(Vector3.Lerp(home, d.DropZone(), i / 10f));
            d.Step();
        }
        Assert.True(d.RunUntil(() => gp.OutcomeDecided, 300));
        Assert.True(wrong.IsDestroyed);
        // The held creature is still over the pot with canDrop set. What sends it home below is
        // therefore the decided outcome and not the place where it is let go.
        Assert.True(rightItem.canDrop);
        d.PointerUp();
        d.Step();

        Assert.True(rightItem.canDrag);
        // Kinematic means that it was not turned into a falling body, so it cannot reach the
        // liquid and be reported as a second landing.
        Assert.Equal(RigidbodyType2D.Kinematic, rightItem.rb!.BodyType);
        d.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(home, right.Transform.Position) < 1e-3f);
        Assert.NotEqual(GameState.Success, gp.gameState);
        Assert.True(d.RunUntil(() => d.Shown("FailPopUp"), 60 * 12));
        // Checked only after the fail popup has come up, when the outcome has run its course.
        Assert.False(d.Shown("SuccessPopUp"));
    }

    [Fact]
    public void A_second_creature_that_lands_after_the_first_changes_nothing()
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var gp = Gameplay.instance!;
        var am = gp.animalManager!;
        string wrong = am.creatureOnTable.Select(s => s.GameObject.Name).First(n => n != am.requiredCreature!.Name);
        // Reports the landing straight to the level, without an item or any physics, so that two
        // landings can follow each other in a fixed order.
        gp.MixtureAfterAnimal(wrong, d.DropZone());
        // Taken after the first landing: a second one that blended again would change the colour
        // and show up in the comparison below.
        var decided = gp.blendedColor;
        gp.MixtureAfterAnimal(am.requiredCreature!.Name, d.DropZone());
        Assert.NotEqual(GameState.Success, gp.gameState);
        Assert.Equal(decided, gp.blendedColor);
        Assert.True(d.RunUntil(() => d.Shown("FailPopUp"), 60 * 12));
        Assert.False(d.Shown("SuccessPopUp"));
    }

    [Theory]
    [InlineData("over the mouth", true)]
    [InlineData("beside the mouth, over the rim", true)]
    [InlineData("over the middle of the body", true)]
    [InlineData("over the body at its left wall", true)]
    [InlineData("over the body at its right wall, low down", true)]
    [InlineData("beside the pot", false)]
    public void A_creature_let_go_over_the_pots_mouth_or_body_falls_into_the_pot_and_lands(string where, bool lands)
    {
        using var d = RoadDriver.Level(3);
        var gp = Gameplay.instance!;
        d.StepSeconds(1.5f); // the pipes are over the pot
        Assert.True(d.HoldUntil("LeftPourButton", () => gp.potion[0].potionSpawner.currIndex >= 45));
        Assert.True(d.HoldUntil("RightPourButton", () => gp.potion[1].potionSpawner.currIndex >= 45));
        d.StepSeconds(2f);
        d.ToCreatureStage();
        d.StepSeconds(1.2f);

        // The drop points are measured from the pot chosen in the preferences, so the cases do not
        // depend on the size of one design.
        var pot = Brewzle.Game.Art.PotDesigns.Get(Brewzle.Game.Scenes.LevelScene.ChosenPot(d.Prefs));
        var o = d.Engine.Find("Pot")!.Transform.Position;
        // The largest distance of the inner outline from the pot's centre line, which is half the
        // width of the body at its widest.
        float body = pot.InnerOutline.Max(p => MathF.Abs(p.X));
        // Halfway up the inside: a bottom at -1 and a rim at 2 would give 0.5.
        float mid = (pot.InnerBottom + pot.RimHeight) / 2f;
        // Each point is an offset from the pot's origin. The one that must miss lies 1.2 units
        // beyond the wall at its widest, level with the middle of the body.
        var to = o + where switch
        {
            "over the mouth" => new Vector3(0f, pot.RimHeight + 1.5f, 0f),
            "beside the mouth, over the rim" => new Vector3(pot.OpeningHalfWidth + pot.WallThickness, pot.RimHeight + 0.4f, 0f),
            "over the middle of the body" => new Vector3(0.2f, mid, 0f),
            "over the body at its left wall" => new Vector3(-body, mid, 0f),
            "over the body at its right wall, low down" => new Vector3(body - 0.1f, pot.InnerBottom + 0.2f, 0f),
            _ => new Vector3(body + pot.WallThickness + 1.2f, mid, 0f),
        };
        var item = gp.animalManager!.creatureOnTable[0].GameObject;
        var home = item.Transform.Position;
        d.Drag(item, to);
        if (!lands)
        {
            d.StepSeconds(0.55f);
            Assert.True(Vector3.Distance(home, item.Transform.Position) < 1e-3f);
            // canDo is still set, so a miss does not use up the player's choice and another
            // creature can be taken.
            Assert.True(gp.canDo);
            return;
        }
        Assert.True(d.RunUntil(() => gp.OutcomeDecided, 240), $"let go {where}, the creature is at {item.Transform.Position}");
        // Landing destroys the creature, so the place where it landed is read from the particle
        // effect below.
        Assert.True(item.IsDestroyed);
        // it landed in the pot: within its walls, not on the floor beside it
        Assert.InRange(gp.particleEffect!.Transform.Position.X - o.X, -body, body);
        Assert.InRange(gp.particleEffect.Transform.Position.Y - o.Y, pot.InnerBottom - 0.1f, pot.RimHeight + 1f);
    }

    /// <summary>Counts how often the level hands over to its outcome scene (once per reported creature).</summary>
    private sealed class Handovers : Component
    {
        public int Count;
        protected override void OnEnable()
        {
            // Switching the object off again is what makes every handover count: OnEnable runs
            // only on a change from inactive to active, so a second handover to an object left
            // active would go unnoticed.
            Count++;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_dropped_creature_lands_on_its_first_liquid_contact_and_is_reported_once()
    {
        // Static state outlives a test, so it is cleared before this scene is put together by
        // hand.
        GameStatics.Reset();
        using var d = TestScene.Driver(3);
        var e = d.Engine;
        var final = e.CreateObject("FinalScreen");
        // Switched off before the counter is added, so that adding it does not count as a
        // handover.
        final.SetActive(false);
        var finalScreen = final.AddComponent<FinalScreen>();
        var handovers = final.AddComponent<Handovers>();
        var am = e.CreateObject("Animals").AddComponent<AnimalManager>();
        var gp = e.CreateObject("Level").AddComponent<Gameplay>(g => { g.finalScreen = finalScreen; g.animalManager = am; });

        // The trigger reaches 2 units from the origin on each side and the bat is created inside
        // it, so canDrop is set after a few steps without any pointer.
        e.CreateObject("ItemDroper").AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(4f, 4f); });
        var shelf = e.CreateObject("Shelf");
        shelf.Transform.Position = new Vector3(0f, -2f, 0f);
        // The top of the shelf is at -1.8, so the bat, with a radius of 0.3, comes to rest with
        // its centre near -1.5, well above the liquid.
        shelf.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2f, 0.4f));
        // Two drops of liquid side by side, so the creature meets both in the same step.
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            var drop = e.CreateObject("Collider");
            drop.Tag = "Metaball_liquid";
            drop.Transform.Position = new Vector3(x, -6f, 0f);
            // The drops touch at x = 0 and are mirror images, so a bat falling along x = 0 reaches
            // both when its centre is near -5.54: the radii add up to 0.5 and the sideways
            // distance is 0.2.
            drop.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        }
        var bat = e.CreateObject("Bat");
        bat.AddComponent<Rigidbody2D>();
        bat.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        var item = bat.AddComponent<Item>();
        // The required sprite has the same name as the falling object, which is why the landing
        // counts as a success.
        am.requiredCreature = new Sprite("Bat", new Texture("t", 1, 1));

        d.Step(3);
        Assert.True(item.canDrop);
        // Called directly in place of a pointer release.
        item.OnDropItem();

        // Resting on something that is not liquid lands nothing.
        d.Step(60);
        Assert.False(bat.IsDestroyed);
        Assert.True(gp.canDo);

        e.Destroy(shelf);
        Assert.True(d.RunUntil(() => bat.IsDestroyed, 120));
        Assert.True(bat.IsDestroyed);
        Assert.False(gp.canDo);
        Assert.Equal(GameState.Success, gp.gameState);
        // Runs on well past the landing, so that a second report from the other drop would have
        // had time to reach the counter.
        d.Step(60 * 4);
        Assert.Equal(1, handovers.Count);
    }
}
