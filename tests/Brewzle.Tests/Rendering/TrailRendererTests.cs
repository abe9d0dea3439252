using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>A drop with a trail, built into <paramref name="e"/>.</summary>
    private static (GameObject, TrailRenderer) Trail(Engine e, Action<TrailRenderer>? configure = null)
    {
        var go = e.CreateObject("Drop");
        var t = go.AddComponent<TrailRenderer>(t => { t.Time = 0.105f; t.MinVertexDistance = 0.05f; configure?.Invoke(t); });
        return (go, t);
    }

    [Fact]
    public void Records_a_point_per_frame_while_moving_and_none_while_still()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var (go, t) = Trail(e);
        for (int i = 0; i < 4; i++)
        {
            go.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            d.Step();
        }
        Assert.Equal(4, t.PointCount);
        Assert.Equal(new Vector3(0f, 0f, 0f), t.GetPoint(0).Position);
        Assert.Equal(new Vector3(0.6f, 0f, 0f), t.GetPoint(3).Position);
        go.Transform.Position = new Vector3(0.62f, 0f, 0f);
        d.Step();
        Assert.Equal(4, t.PointCount);
    }

    [Fact]
    public void Points_vanish_once_older_than_the_trail_time()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var (go, t) = Trail(e);
        for (int i = 0; i < 3; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            d.Step();
        }
        Assert.Equal(3, t.PointCount);
        // Standing still: the first point is over 0.105 s old after 5 more frames, the last after 8.
        d.Step(5);
        Assert.Equal(2, t.PointCount);
        d.Step(3);
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Clear_removes_every_point_and_not_emitting_records_none()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var (go, t) = Trail(e);
        for (int i = 0; i < 3; i++) { go.Transform.Position = new Vector3(i, 0, 0); d.Step(); }
        t.Clear();
        Assert.Equal(0, t.PointCount);
        t.Emitting = false;
        for (int i = 0; i < 3; i++) { go.Transform.Position = new Vector3(i, 5, 0); d.Step(); }
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Long_trails_keep_their_newest_points_in_order()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var (go, t) = Trail(e, t => t.Time = 100f);
        for (int i = 0; i < 700; i++) { go.Transform.Position = new Vector3(i, 0, 0); d.Step(); }
        Assert.Equal(512, t.PointCount);
        Assert.Equal(699f - 511f, t.GetPoint(0).Position.X);
        Assert.Equal(699f, t.GetPoint(511).Position.X);
        for (int i = 1; i < t.PointCount; i++) Assert.True(t.GetPoint(i).Time >= t.GetPoint(i - 1).Time);
    }

    [Fact]
    public void A_copied_object_has_its_own_points()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var (go, t) = Trail(e);
        for (int i = 0; i < 3; i++) { go.Transform.Position = new Vector3(i, 0, 0); d.Step(); }
        var copy = e.Instantiate(go).GetComponent<TrailRenderer>()!;
        Assert.Equal(0, copy.PointCount);
        copy.GameObject.Transform.Position = new Vector3(9, 9, 0);
        d.Step();
        Assert.Equal(1, copy.PointCount);
        Assert.Equal(new Vector3(2, 0, 0), t.GetPoint(t.PointCount - 1).Position);
    }
}
