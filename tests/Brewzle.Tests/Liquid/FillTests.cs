/*
 * Checks how the liquid code decides that a shape is full and how it lays particles out in one.
 * The spawner's fill check counts its particles inside a trigger collider and raises an event,
 * ColliderFiller turns a collider into a grid of points and puts a spawner's particles on them,
 * and ColliderTrigger compares the tagged objects in its area with a filler's point count. Each
 * test builds a bare scene with LiquidKit's helpers and must step it before reading results:
 * frames for the filler's points, physics steps for the fill check and for objects entering or
 * leaving an area.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;
using Rillo.Extentions;
using static Brewzle.Tests.Liquid.LiquidKit;

namespace Brewzle.Tests.Liquid;

/// <summary>The spawner's fill check, the filler's grid and placing, and the fill trigger.</summary>
[Collection("Game")]
public class FillTests
{
    /// <summary>
    /// Spreads indices 0 to 99 over ten rows of ten, 0.3 apart and centred on the origin, so all
    /// lie inside a 4 by 4 box there. Index 37 is column 7, row 3: (0.75, -0.45).
    /// </summary>
    private static Vector2 Grid(int i) => new(-1.35f + 0.3f * (i % 10), -1.35f + 0.3f * (i / 10));

    /// <summary>
    /// Builds a 4 by 4 trigger box and a spawner of 100 drops that checks against it, and returns
    /// the list of physics steps at which the fill event came. Gravity is zero so that placed
    /// particles stay where the test puts them.
    /// </summary>
    private static (Rillo_Spawner s, List<int> raisedAt) FillCheck(Engine e, float accuracy, Vector2 shapeAt)
    {
        var shape = Box(e, "Flask", shapeAt, new Vector2(4, 4), trigger: true);
        var s = Spawner(e, "Spout", new Vector3(0, 10, 0), drops: 100, gravityScale: 0f, configure: sp =>
        {
            sp.ShapeFillCollider2D = shape;
            sp.ShapeFillAccuracy = accuracy;
        });
        var raisedAt = new List<int>();
        s.OnValidateShapeFill.AddListener((a, b) =>
        {
            Assert.Same(s.GameObject, a);
            Assert.Null(b);
            raisedAt.Add(e.Physics.StepCount);
        });
        return (s, raisedAt);
    }

    [Fact]
    public void With_full_accuracy_the_fill_event_waits_for_all_hundred_particles_and_comes_once()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var (s, raisedAt) = FillCheck(e, 1f, Vector2.Zero);
        // 99 of 100 particles is one short of full accuracy, so 30 steps of checking must raise
        // nothing.
        for (int i = 0; i < 99; i++) Place(s, i, Grid(i));
        s.StartCheckingFillShape();
        Assert.True(s.CheckOnFillRunning);
        d.StepPhysics(30);
        Assert.Empty(raisedAt);

        Place(s, 99, Grid(99));
        // Read before stepping, so the assertion below ties the event to the very next physics
        // step.
        int placedAt = e.Physics.StepCount;
        d.StepPhysics(1);
        Assert.Equal(new[] { placedAt + 1 }, raisedAt);
        // With full accuracy the live drops and those within the target are the same number, hence
        // DropsUsed twice. The text must match the log letter for letter.
        Assert.True(e.Log.Contains($"Fill Event sucessful Complete! : droplives:{s.DropsUsed}   // {s.DropsUsed}within the target"));
        d.StepPhysics(10);
        Assert.Single(raisedAt);
        Assert.False(s.CheckOnFillRunning);
        Assert.True(s.CheckOnFillComplete);
        s.StartCheckingFillShape(); // a completed check does not start again
        d.StepPhysics(10);
        Assert.Single(raisedAt);
    }

    [Fact]
    public void With_no_accuracy_the_check_passes_at_once_and_a_start_while_the_break_flag_is_up_ends_without_counting()
    {
        using var d = NewDriver();
        var e = d.Engine;
        // The box stands at x = 20 and no particle is shown, so the count inside is zero, which is
        // enough for an accuracy of 0.
        var (s, raisedAt) = FillCheck(e, 0f, new Vector2(20, 0));
        // Restoring after 0.2 s raises the break flag and clears completion, with no check running.
        s.RestoreCheckingFillShape();
        // 15 frames are 0.25 s, past the 0.2 s wait, so the break flag is up before the start
        // below.
        d.Step(15);
        s.StartCheckingFillShape();
        Assert.False(s.CheckOnFillRunning); // it saw the flag, lowered it and ended
        // A check still running would pass on its first step here, so an empty list shows that it
        // really ended.
        d.StepPhysics(10);
        Assert.Empty(raisedAt);

        // The previous start lowered the flag, so this one runs and completes.
        s.StartCheckingFillShape();
        int startedAt = e.Physics.StepCount;
        d.StepPhysics(1);
        Assert.Equal(new[] { startedAt + 1 }, raisedAt); // nothing is inside, and nothing is needed
        Assert.True(s.CheckOnFillComplete);
    }

    [Fact]
    public void A_four_by_two_box_gives_two_rows_of_four_points_one_diameter_apart_and_the_spawners_particles_on_them()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var box = Box(e, "Shape", new Vector2(10, 20), new Vector2(4, 2));
        // Box places its object at z = 0; the depth of 3 shows that the points take their z from
        // the shape.
        box.Transform.Position = new Vector3(10, 20, 3);
        var s = Spawner(e, "Filler", new Vector3(0, 30, 0), drops: 10, configure: sp =>
        {
            sp.RilloEmissionType = EmissionType.FillerCollider;
            sp.ColliderSize = 1f;
            sp.size = 0.5f;
        });
        var filler = e.CreateObject("ColliderFiller").AddComponent<ColliderFiller>(f => { f.collider = box; f.rillo_Spawner = s; });
        // No radius is set on the filler itself; it reads 0.5 by way of its spawner, which puts
        // the grid points 1 apart.
        Assert.Equal(0.5f, filler.Radius);
        d.Step(1);

        // The box spans x 8 to 12 and y 19 to 21. Points start one radius in from the lower left
        // corner and run along each row, bottom row first, so the first is (8.5, 19.5, 3). The
        // order matters, because particle i is placed on point i.
        var expected = new List<Vector3>();
        foreach (float y in new[] { 0.5f, 1.5f })
            foreach (float x in new[] { 0.5f, 1.5f, 2.5f, 3.5f })
                expected.Add(new Vector3(8 + x, 19 + y, 3));
        Assert.Equal(expected, filler.PointsInside!);
        Assert.Equal(0, filler.OutsidePointsCount);
        Assert.Equal(8, s.DropsUsed);
        for (int i = 0; i < 8; i++)
        {
            Assert.True(s.WaterDropsObjects[i].Active);
            Assert.Equal(expected[i], s.WaterDropsObjects[i].Transform.Position);
        }
        Assert.False(s.WaterDropsObjects[8].Active);
        // The filler refreshes only when its shape changes.
        s.WaterDropsObjects[0].Transform.Position = new Vector3(-30, 0, 0);
        d.Step(3);
        Assert.Equal(-30f, s.WaterDropsObjects[0].Transform.Position.X);

        filler.Clear();
        Assert.All(s.WaterDropsObjects, p => Assert.False(p.Active));
        Assert.Equal(-8, s.DropsUsed); // Restore sets 0, then each hidden particle lowers it
    }

    [Fact]
    public void The_inverting_flag_swaps_the_points_inside_and_outside_a_shape_within_its_bounds()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var circle = e.CreateObject("Round").AddComponent<CircleCollider2D>(c => c.Radius = 2f);
        // This filler gets its radius directly and the masked one through its spawner. Both must
        // come to 0.5, or the two grids could not be compared point for point.
        var plain = e.CreateObject("Plain").AddComponent<ColliderFiller>(f => { f.collider = circle; f.radius = 0.5f; });
        var s = Spawner(e, "Filler", new Vector3(0, 30, 0), drops: 20, configure: sp => { sp.ColliderSize = 1f; sp.size = 0.5f; });
        var masked = e.CreateObject("Masked").AddComponent<ColliderFiller>(f => { f.collider = circle; f.rillo_Spawner = s; f.Masked = true; });
        d.Step(1);

        // The circle's 4 by 4 bounds hold 16 points. The four corners, such as (1.5, 1.5) at
        // length 2.12, fall outside; the other twelve, at most 1.58 from the centre, fall inside.
        Assert.True(plain.InsidePointsCount > 0 && plain.OutsidePointsCount > 0);
        Assert.Equal(plain.PointsOutside!, masked.PointsInside!);
        Assert.Equal(plain.PointsInside!, masked.PointsOutside!);
        Assert.All(masked.PointsInside!, p => Assert.True(new Vector2(p.X, p.Y).Length() > 1.8f, $"{p} is inside the circle"));
        var shown = s.WaterDropsObjects.Where(p => p.Active).Select(p => p.Transform.Position).ToArray();
        Assert.Equal(masked.PointsInside!, shown);
        Assert.True(plain.PointsInside!.All(p => new Vector2(p.X, p.Y).Length() < 2f));
        Assert.True(e.Log.Contains("Rillo Spawner is NULL!")); // the plain filler has no spawner to place
    }

    [Fact]
    public void A_shape_with_more_points_than_particles_places_the_whole_pool_and_asks_for_more()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var box = Box(e, "Shape", Vector2.Zero, new Vector2(4, 2));
        // Five drops for the eight points of a 4 by 2 box: the first five points get a particle
        // and the log names the eight needed.
        var s = Spawner(e, "Filler", new Vector3(0, 30, 0), drops: 5, configure: sp => { sp.ColliderSize = 1f; sp.size = 0.5f; });
        var filler = e.CreateObject("ColliderFiller").AddComponent<ColliderFiller>(f => { f.collider = box; f.rillo_Spawner = s; });
        d.Step(1);
        Assert.Equal(8, filler.InsidePointsCount);
        Assert.All(s.WaterDropsObjects, p => Assert.True(p.Active));
        for (int i = 0; i < 5; i++) Assert.Equal(filler.PointsInside![i], s.WaterDropsObjects[i].Transform.Position);
        Assert.Single(e.Log.Lines, l => l == "Points in the shape exceed the number of drops. You should increment to 8 drops in the spawner");

        // Losing the collider must also empty the points on the next frame, not leave the old
        // eight standing.
        filler.collider = null;
        d.Step(1);
        Assert.True(e.Log.Contains("Collider is NULL!"));
        Assert.Equal(0, filler.InsidePointsCount);
    }

    [Fact]
    public void The_fill_trigger_reports_full_once_as_many_tagged_objects_are_inside_as_the_filler_has_points()
    {
        using var d = NewDriver();
        var e = d.Engine;
        // A 2 by 1 box at radius 0.5 holds two points, so two tagged objects make the area full.
        // The shape lies at y = 20, away from the area, since only its point count is used.
        var shape = Box(e, "Shape", new Vector2(0, 20), new Vector2(2, 1));
        var filler = e.CreateObject("ColliderFiller").AddComponent<ColliderFiller>(f => { f.collider = shape; f.radius = 0.5f; });
        var area = Box(e, "Area", Vector2.Zero, new Vector2(4, 4), trigger: true).GameObject;
        var journal = new List<bool>();
        var trigger = area.AddComponent<ColliderTrigger>(t =>
        {
            t.colliderFiller = filler;
            t.check = true;
            t.onTrue.AddListener(() => journal.Add(true));
            t.onFalse.AddListener(() => journal.Add(false));
        });
        d.Step(1);
        Assert.Equal(2, filler.InsidePointsCount);
        Assert.Equal(new[] { false }, journal); // said when created

        // Makes a small body waiting at y = 10, above the area that ends at y = 2. Without gravity
        // it stays there until moved, and the x positions keep the bodies from touching.
        GameObject Body(string tag, float x)
        {
            var go = e.CreateObject("Body");
            go.Tag = tag;
            go.Transform.Position = new Vector3(x, 10, 0);
            go.AddComponent<Rigidbody2D>(r => r.GravityScale = 0f);
            go.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
            return go;
        }
        var a = Body("Metaball_liquid", -1);
        var b = Body("Metaball_liquid", 1);
        var stone = Body("Untagged", 0);
        // Lowers the object into the area at its own x and steps the physics so that the entry is
        // noticed.
        void MoveIn(GameObject go) { go.Transform.Position = new Vector3(go.Transform.Position.X, 0, 0); d.StepPhysics(2); }
        // The untagged object is inside but neither counts nor causes a report.
        MoveIn(stone);
        Assert.Single(journal);
        MoveIn(a);
        // One of two is not full, yet it is reported: a tagged entry brings a report even when the
        // answer is unchanged.
        Assert.Equal(new[] { false, false }, journal);
        MoveIn(b);
        Assert.Equal(new[] { false, false, true }, journal);
        // The stone is still in the area, but the list holds only the two tagged objects.
        Assert.Equal(2, trigger.inArea!.Count);
        a.Transform.Position = new Vector3(-1, 10, 0);
        d.StepPhysics(2);
        Assert.Equal(new[] { false, false, true, false }, journal);

        trigger.check = false;
        // This would make two of two again, but with check off nothing is added to the four
        // reports.
        MoveIn(a);
        Assert.Equal(4, journal.Count);
    }
}
