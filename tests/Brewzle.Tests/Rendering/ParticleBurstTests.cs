/*
 * Checks the life of a ParticleBurst: emission on enable, movement, looping, colour, stopping and
 * copying. Burst creates a configured emitter in a seeded scene, and Run steps that scene by a
 * time in seconds. Each test owns the returned driver and disposes it through a using variable,
 * which must stay alive for as long as the burst is used.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Rendering;

public class ParticleBurstTests
{
    /// <summary>
    /// Run converts seconds to steps with this, so it must match the time one driver step advances.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A burst at (1, 2) on a scene of its own (seeded with <paramref name="seed"/>); dispose the driver.</summary>
    private static (GameDriver, Engine, ParticleBurst) Burst(int seed, Action<ParticleBurst> configure)
    {
        var d = TestScene.Driver(seed);
        var e = d.Engine;
        var go = e.CreateObject("Burst");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        // The position is set first and the settings go in through the callback, because the burst
        // plays as soon as it is enabled and would otherwise start with the wrong place and
        // values.
        var b = go.AddComponent(configure);
        return (d, e, b);
    }

    /// <summary>
    /// Rounds because the division may land just under a whole number: 0.45 s must give 27 frames,
    /// not 26.
    /// </summary>
    private static void Run(GameDriver d, float seconds) => d.Step((int)MathF.Round(seconds / Frame));

    [Fact]
    public void Plays_on_enable_with_its_count_and_every_particle_dies_after_its_lifetime()
    {
        var (d, e, b) = Burst(1, b => { b.Count = 25; b.LifetimeMin = 0.5f; b.LifetimeMax = 1f; });
        using var scene = d;
        Assert.Equal(25, b.ParticleCount);
        foreach (var p in b.Particles) Assert.InRange(p.Lifetime, 0.5f, 1f);
        // 0.45 s is short of the shortest lifetime, 0.5 s, so all must still live. The next run
        // brings the total to 1.05 s, past the longest.
        Run(d, 0.45f);
        Assert.Equal(25, b.ParticleCount);
        Run(d, 0.6f);
        Assert.Equal(0, b.ParticleCount);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_different_ones()
    {
        static Vector2[] Positions(int seed)
        {
            var (d, e, b) = Burst(seed, b => { b.Count = 12; b.SpeedMin = 1f; b.SpeedMax = 4f; b.EmitRadius = 0.5f; });
            using var scene = d;
            Run(d, 0.3f);
            // The positions are copied into an array before the scene is disposed on return.
            return b.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Positions(42), Positions(42));
        Assert.NotEqual(Positions(42), Positions(43));
    }

    [Fact]
    public void Particles_start_at_the_emitter_within_the_spread_and_fall_with_gravity()
    {
        var (d, e, b) = Burst(3, b =>
        {
            b.Count = 40; b.Direction = Vector2.UnitX; b.Spread = 30f; b.SpeedMin = b.SpeedMax = 2f;
            b.Gravity = new Vector2(0f, -10f); b.LifetimeMin = b.LifetimeMax = 5f;
        });
        using var scene = d;
        foreach (var p in b.Particles)
        {
            Assert.Equal(new Vector2(1f, 2f), p.Position);
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * Mathf.Rad2Deg;
            // The spread is the whole angle, so 30 degrees allows 15 to either side of the
            // direction.
            Assert.InRange(angle, -15.001f, 15.001f);
            Assert.Equal(2f, p.Velocity.Length(), 3);
        }
        Run(d, 0.5f);
        foreach (var p in b.Particles)
        {
            // In 0.5 s at speed 2 a particle covers 1 unit along its path, so X lies between 1 +
            // cos 15° = 1.966 and 2, give or take 0.05.
            Assert.InRange(p.Position.X, 1f + 0.5f * 2f * MathF.Cos(15f * Mathf.Deg2Rad) - 0.05f, 1f + 0.5f * 2f + 0.05f);
            // Gravity adds -5 in 0.5 s, and the steepest upward start is 2 * sin 15° = 0.52, so
            // the slowest fall is about -4.48.
            Assert.True(p.Velocity.Y < -4.4f, $"vertical speed {p.Velocity.Y} after 0.5 s of gravity");
        }
    }

    [Fact]
    public void Looping_emits_a_burst_every_duration_until_stopped()
    {
        var (d, e, b) = Burst(5, b => { b.Count = 4; b.Loop = true; b.Duration = 0.5f; b.LifetimeMin = b.LifetimeMax = 10f; });
        using var scene = d;
        Assert.Equal(4, b.ParticleCount);
        // Bursts at 0, 0.5 and 1 s make 3 * 4 = 12. The extra 0.01 s rounds to one more frame, so
        // the third burst does not hang on the exact boundary.
        Run(d, 1.01f);
        Assert.Equal(12, b.ParticleCount);
        b.Stop();
        Run(d, 1f);
        Assert.Equal(12, b.ParticleCount);
        // Stopping only ends the emission: the particles live for 10 s, and the burst counts as
        // playing while any remain.
        Assert.True(b.IsPlaying);
        b.Stop(clear: true);
        Assert.Equal(0, b.ParticleCount);
    }

    [Fact]
    public void Colour_follows_the_gradient_replaced_at_run_time_times_the_start_colour()
    {
        var (d, e, b) = Burst(7, b => { b.Count = 1; b.LifetimeMin = b.LifetimeMax = 1f; b.StartColor = new Colour(1f, 1f, 1f, 0.5f); });
        using var scene = d;
        // Set after the particle was emitted, so its colour has to be worked out when asked for
        // and not fixed at birth.
        b.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Colour.Red, 0f), new GradientColorKey(Colour.Black, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        Run(d, 0.5f);
        var c = b.ColorOf(b.Particles[0]);
        // Half of the lifetime is half of the way from red to black. The alpha is the gradient's 1
        // times the start colour's 0.5.
        Assert.Equal(0.5f, c.r, 1);
        Assert.Equal(0f, c.g, 4);
        Assert.Equal(0.5f, c.a, 4);
    }

    [Fact]
    public void Deactivating_clears_and_stops_and_reactivating_plays_again()
    {
        var (d, e, b) = Burst(9, b => { b.Count = 6; b.Loop = true; b.Duration = 0.1f; b.LifetimeMin = b.LifetimeMax = 3f; });
        using var scene = d;
        b.GameObject.SetActive(false);
        Assert.Equal(0, b.ParticleCount);
        Assert.False(b.IsEmitting);
        // Long enough for five loop periods, none of which may emit while the object is inactive.
        Run(d, 0.5f);
        Assert.Equal(0, b.ParticleCount);
        b.GameObject.SetActive(true);
        Assert.Equal(6, b.ParticleCount);
        Assert.True(b.IsEmitting);
    }

    [Fact]
    public void A_copy_has_its_own_particles_and_gradient()
    {
        var (d, e, b) = Burst(11, b => { b.Count = 3; b.ColorOverLifetime = new Gradient(); });
        using var scene = d;
        var copy = e.Instantiate(b.GameObject).GetComponent<ParticleBurst>()!;
        Assert.NotSame(b.ColorOverLifetime, copy.ColorOverLifetime);
        // Empties the copy first, so that the count after Emit is exactly the 2 asked for and the
        // original's 3 can be seen to be untouched.
        copy.Clear();
        Assert.Equal(3, b.ParticleCount);
        copy.Emit(2);
        Assert.Equal(2, copy.ParticleCount);
        Assert.Equal(3, b.ParticleCount);
    }
}
