/*
 * Checks the scene queries: circle and point overlaps, a collider's own overlap list, raycasts,
 * and the outline of a concave polygon. Colliders are placed at known distances so that a hit or a
 * miss follows from simple arithmetic, and the expected collider is compared by identity. Most
 * queries run straight after the objects are created, without a physics step in between. The last
 * test also steps the scene, to show that contacts follow the same outline as queries.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapCircleFiltersByLayerAndSeesTriggersByDefault()
    {
        using var s = new PhysicsScene();
        var p = s.Physics;
        var item = s.Ball("Item", new Vector2(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        var hidden = s.StaticBox("Hidden", new Vector2(3, 0), Vector2.One);
        hidden.Layer = 2; // "Ignore Raycast"
        var water = s.Ball("Water", new Vector2(-3, 0), 0.5f, RigidbodyType2D.Static);
        water.Layer = 4;

        Assert.Equal(item.GetComponent<Collider2D>(), p.OverlapCircle(new Vector2(0.2f, 0.1f), 0.01f));
        // The circle reaches back to x = 0.55, leaving a gap of 0.05 to the item's edge at 0.5.
        Assert.Null(p.OverlapCircle(new Vector2(0.6f, 0f), 0.05f));
        // Without a mask argument, layer 2 is left out; the next check finds the same box by
        // passing AllLayers.
        Assert.Null(p.OverlapCircle(new Vector2(3, 0), 0.1f));
        Assert.Equal(hidden.GetComponent<Collider2D>(), p.OverlapCircle(new Vector2(3, 0), 0.1f, Physics2D.AllLayers));
        Assert.Null(p.OverlapCircle(new Vector2(-3, 0), 0.1f, ~(1 << 4)));
        Assert.Equal(water.GetComponent<Collider2D>(), p.OverlapCircle(new Vector2(-3, 0), 0.1f, p.GetMask("Water")));

        // The same query found the item above; it is a trigger, so this scene-wide switch now
        // hides it.
        p.QueriesHitTriggers = false;
        Assert.Null(p.OverlapCircle(new Vector2(0.2f, 0.1f), 0.01f));
    }

    [Fact]
    public void OverlapCircleAllReportsEveryHitInCreationOrder()
    {
        using var s = new PhysicsScene();
        var a = s.StaticBox("A", new Vector2(0, 0), Vector2.One);
        var b = s.Ball("B", new Vector2(0.8f, 0), 0.5f, RigidbodyType2D.Static);
        var c = s.Ball("C", new Vector2(-0.8f, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        s.Ball("Far", new Vector2(5, 0), 0.5f, RigidbodyType2D.Static);
        // B and C begin 0.3 from the origin, inside the 0.4 radius, while Far begins at 4.5. C is
        // a trigger and still counts.
        var hits = s.Physics.OverlapCircleAll(Vector2.Zero, 0.4f);
        Assert.Equal(new[] { a, b, c }, hits.Select(h => h.GameObject));
    }

    [Fact]
    public void ColliderOverlapCountsWhatPassesTheFilter()
    {
        using var s = new PhysicsScene();
        var shape = s.StaticBox("Shape", new Vector2(0, 0), new Vector2(4, 2), trigger: true);
        for (int i = 0; i < 5; i++) s.Ball($"In{i}", new Vector2(-1.6f + i * 0.8f, 0), 0.2f, RigidbodyType2D.Static).Layer = 4;
        // Its left side is at 2.15 - 0.2 = 1.95, just inside the shape's border at x = 2.
        s.Ball("Edge", new Vector2(2.15f, 0), 0.2f, RigidbodyType2D.Static).Layer = 4; // overlaps the border
        s.Ball("Out", new Vector2(3f, 0), 0.2f, RigidbodyType2D.Static).Layer = 4;
        s.Ball("Other", new Vector2(0, 0.5f), 0.2f, RigidbodyType2D.Static); // Default layer
        s.StaticBox("Sensor", new Vector2(0, -0.5f), new Vector2(0.5f, 0.5f), trigger: true).Layer = 4;
        var col = shape.GetComponent<Collider2D>()!;
        var results = new List<Collider2D>();

        // Five In balls, Edge, Other and Sensor make 8. Dropping triggers removes Sensor (7), the
        // layer 4 mask removes Other (7), and both together leave 6.
        Assert.Equal(8, col.Overlap(ContactFilter2D.NoFilter(), results));
        Assert.DoesNotContain(results, r => r.Name == "Out" || r == col);
        Assert.Equal(7, col.Overlap(new ContactFilter2D { UseTriggers = false }, results));
        Assert.Equal(7, col.Overlap(ContactFilter2D.NoFilter().SetLayerMask(1 << 4), results));
        Assert.Equal(6, col.Overlap(new ContactFilter2D { UseTriggers = false }.SetLayerMask(1 << 4), results));
        // The list was reused for four calls, so an exact match also shows that earlier results do
        // not linger in it.
        Assert.Equal(new[] { "In0", "In1", "In2", "In3", "In4", "Edge" }, results.Select(r => r.Name));
    }

    [Fact]
    public void PointQueriesAndRaycastsFindTheRightCollider()
    {
        using var s = new PhysicsScene();
        var near = s.StaticBox("Near", new Vector2(3, 0), new Vector2(1, 2));
        var far = s.StaticBox("Far", new Vector2(6, 0), new Vector2(1, 2));
        var edge = s.Engine.CreateObject("Edge");
        edge.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-5, -3), new Vector2(5, -3) };
        var p = s.Physics;
        Assert.Equal(near.GetComponent<Collider2D>(), p.OverlapPoint(new Vector2(3.2f, 0.9f)));
        Assert.True(near.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(2.6f, -0.9f)));
        Assert.Null(p.OverlapPoint(new Vector2(0, -3))); // a chain has no inside
        // The centre is 0.05 below the line and the radius is 0.1, so the circle crosses the chain
        // itself.
        Assert.NotNull(p.OverlapCircle(new Vector2(0, -3.05f), 0.1f));

        var hit = p.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.Equal(near.GetComponent<Collider2D>(), hit.Collider);
        // Near is 1 wide and centred at x = 3, so the ray meets its left face at 2.5, with the
        // normal pointing back at the origin.
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        near.Layer = 2;
        Assert.Equal(far.GetComponent<Collider2D>(), p.Raycast(Vector2.Zero, new Vector2(1, 0)).Collider);
        // Near is skipped for its layer and Far's face is at 5.5, beyond the maximum distance of
        // 4.
        Assert.False(p.Raycast(Vector2.Zero, new Vector2(1, 0), 4f).Hit);
    }

    [Fact]
    public void ConcavePolygonCollidesAsItsOutline()
    {
        using var s = new PhysicsScene();
        // A cup: walls 0.5 thick, inner floor at y = 0.5, opening between x = -1.5 and 1.5.
        var cup = s.Engine.CreateObject("Collider");
        var poly = cup.AddComponent<PolygonCollider2D>();
        // The eight points go once round the cup, down the outside and back along the inside. A
        // convex hull of them would fill the opening and fail the null check at (0, 1.5).
        poly.Points = new[]
        {
            new Vector2(-2, 3), new Vector2(-2, 0), new Vector2(2, 0), new Vector2(2, 3),
            new Vector2(1.5f, 3), new Vector2(1.5f, 0.5f), new Vector2(-1.5f, 0.5f), new Vector2(-1.5f, 3),
        };
        var p = s.Physics;
        Assert.Equal(poly, p.OverlapPoint(new Vector2(-1.75f, 2.5f)));
        Assert.Equal(poly, p.OverlapPoint(new Vector2(1.75f, 2.5f)));
        Assert.Equal(poly, p.OverlapPoint(new Vector2(0, 0.25f)));
        Assert.Null(p.OverlapPoint(new Vector2(0, 1.5f))); // inside the cup, not the wall
        // Bounds are given as centre and size: x from -2 to 2 and y from 0 to 3.
        Assert.Equal(new Bounds2D(new Vector2(0, 1.5f), new Vector2(4, 3)), poly.Bounds);

        var ball = s.Ball("Ball", new Vector2(0.3f, 4), 0.4f);
        s.Run(120);
        var at = PhysicsScene.XY(ball);
        // Floor height 0.5 plus radius 0.4 puts the centre at 0.9; the x limits are the inner
        // walls at 1.5 less the radius.
        Assert.InRange(at.Y, 0.85f, 0.95f); // on the inner floor
        Assert.InRange(at.X, -1.1f, 1.1f);
    }
}
