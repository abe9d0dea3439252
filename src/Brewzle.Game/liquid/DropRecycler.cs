using Brewzle.Platform;

namespace Rillo;

/// <summary>
/// Keeps a spawner's looping emission going once its pool is used up: while it emits and every drop is out, the one
/// released longest ago is taken back, and the spawner releases it again. Drops that fall below
/// <see cref="floorY"/> (below it and not rising: a drop released under it is taken back on its way down) are taken
/// back at once.
/// </summary>
public sealed class DropRecycler : Component
{
    public Rillo_Spawner? spawner;
    public float floorY = -10.5f;
    private readonly Queue<MetaballParticleClass> _released = new();
    private readonly HashSet<MetaballParticleClass> _out = new();

    /// <summary>Room for the whole pool, so following the drops never grows the lists in a frame of the pour.</summary>
    protected override void Start()
    {
        int n = spawner?.WaterDropsObjects.Length ?? 0;
        _out.EnsureCapacity(n);
        _released.EnsureCapacity(n);
    }

    protected override void Update()
    {
        if (spawner == null) return;
        bool allOut = spawner.WaterDropsObjects.Length > 0;
        foreach (var p in spawner.WaterDropsObjects)
        {
            if (!p.Active) { allOut = false; continue; }
            if (_out.Add(p)) _released.Enqueue(p);
            if (p.Transform.Position.Y < floorY && (p.rb == null || p.rb.Velocity.Y <= 0f)) { TakeBack(p); allOut = false; }
        }
        if (allOut && spawner.IsSpawning) TakeBackOne();
    }

    /// <summary>Takes back the drop released longest ago that is still out.</summary>
    public void TakeBackOne()
    {
        while (_released.Count > 0)
        {
            var p = _released.Dequeue();
            if (!_out.Remove(p) || !p.Active) continue;
            p.Active = false;
            return;
        }
    }

    private void TakeBack(MetaballParticleClass p)
    {
        _out.Remove(p);
        p.Active = false;
    }
}
