/*
 * Decides overlap by running the library contact function that matches the pair of shape kinds and
 * checking whether it produced contact points. A chain is first reduced to one segment, copied
 * into an edge shape that the instance keeps and rewrites, so an instance must not be used from
 * two threads at once.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Brewzle.Platform;

/// <summary>
/// Whether two placed shapes overlap, through the library's contact functions (its general overlap test
/// allocates on every call). Chains are tested one segment at a time; segments do not overlap segments.
/// </summary>
internal sealed class ShapeOverlap
{
    /// <summary>
    /// One reusable edge per side, so a chain in b cannot overwrite the segment taken from a.
    /// </summary>
    private readonly EdgeShape _edgeA = new(default, default), _edgeB = new(default, default);

    public bool Test(Shape a, int childA, ref ATransform xa, Shape b, int childB, ref ATransform xb)
    {
        if (a is ChainShape ca) a = Segment(ca, childA, _edgeA);
        if (b is ChainShape cb) b = Segment(cb, childB, _edgeB);
        var m = new Manifold();
        // The mixed functions take polygon before circle and edge before either, so mirrored cases
        // swap shapes and transforms together. That is harmless here because only the point count
        // is read.
        switch (a, b)
        {
            case (CircleShape p, CircleShape q): ACollision.CollideCircles(ref m, p, ref xa, q, ref xb); break;
            case (PolygonShape p, CircleShape q): ACollision.CollidePolygonAndCircle(ref m, p, ref xa, q, ref xb); break;
            case (CircleShape p, PolygonShape q): ACollision.CollidePolygonAndCircle(ref m, q, ref xb, p, ref xa); break;
            case (PolygonShape p, PolygonShape q): ACollision.CollidePolygons(ref m, p, ref xa, q, ref xb); break;
            case (EdgeShape p, CircleShape q): ACollision.CollideEdgeAndCircle(ref m, p, ref xa, q, ref xb); break;
            case (CircleShape p, EdgeShape q): ACollision.CollideEdgeAndCircle(ref m, q, ref xb, p, ref xa); break;
            case (EdgeShape p, PolygonShape q): ACollision.CollideEdgeAndPolygon(ref m, p, ref xa, q, ref xb); break;
            case (PolygonShape p, EdgeShape q): ACollision.CollideEdgeAndPolygon(ref m, q, ref xb, p, ref xa); break;
            default: return false;
        }
        return m.PointCount > 0;
    }

    private static EdgeShape Segment(ChainShape chain, int index, EdgeShape into)
    {
        var v = chain.Vertices;
        // Segment i joins vertices i and i + 1, so four vertices give indices 0 to 2.
        into.Set(v[index], v[index + 1]);
        into.HasVertex0 = false;
        into.HasVertex3 = false;
        into.Radius = chain.Radius;
        return into;
    }
}
