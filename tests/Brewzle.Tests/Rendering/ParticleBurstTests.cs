using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Rendering;

public class ParticleBurstTests
{
    private const float Frame = 1f / 60f;

    private static (Engine, ParticleBurst) Burst(int seed, Action<ParticleBurst> configure)
    {
        var e = new Engine(new EngineOptions { Seed = seed });
        var go = e.CreateObject("Burst");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        var b = go.AddComponent(configure);
        return (e, b);
    }

    private static void Run(Engine e, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) e.Loop.RunFrame(Frame);
    }

    [Fact]
    public void Plays_on_enable_with_its_count_and_every_particle_dies_after_its_lifetime()
    {
        var (e, b) = Burst(1, b => { b.Count = 25; b.LifetimeMin = 0.5f; b.LifetimeMax = 1f; });
        Assert.Equal(25, b.ParticleCount);
        foreach (var p in b.Particles) Assert.InRange(p.Lifetime, 0.5f, 1f);
        Run(e, 0.45f);
        Assert.Equal(25, b.ParticleCount);
        Run(e, 0.6f);
        Assert.Equal(0, b.ParticleCount);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_different_ones()
    {
        static Vector2[] Positions(int seed)
        {
            var (e, b) = Burst(seed, b => { b.Count = 12; b.SpeedMin = 1f; b.SpeedMax = 4f; b.EmitRadius = 0.5f; });
            Run(e, 0.3f);
            return b.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Positions(42), Positions(42));
        Assert.NotEqual(Positions(42), Positions(43));
    }

    [Fact]
    public void Particles_start_at_the_emitter_within_the_spread_and_fall_with_gravity()
    {
        var (e, b) = Burst(3, b =>
        {
            b.Count = 40; b.Direction = Vector2.UnitX; b.Spread = 30f; b.SpeedMin = b.SpeedMax = 2f;
            b.Gravity = new Vector2(0f, -10f); b.LifetimeMin = b.LifetimeMax = 5f;
        });
        foreach (var p in b.Particles)
        {
            Assert.Equal(new Vector2(1f, 2f), p.Position);
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * Mathf.Rad2Deg;
            Assert.InRange(angle, -15.001f, 15.001f);
            Assert.Equal(2f, p.Velocity.Length(), 3);
        }
        Run(e, 0.5f);
        foreach (var p in b.Particles)
        {
            Assert.InRange(p.Position.X, 1f + 0.5f * 2f * MathF.Cos(15f * Mathf.Deg2Rad) - 0.05f, 1f + 0.5f * 2f + 0.05f);
            Assert.True(p.Velocity.Y < -4.4f, $"vertical speed {p.Velocity.Y} after 0.5 s of gravity");
        }
    }

    [Fact]
    public void Looping_emits_a_burst_every_duration_until_stopped()
    {
        var (e, b) = Burst(5, b => { b.Count = 4; b.Loop = true; b.Duration = 0.5f; b.LifetimeMin = b.LifetimeMax = 10f; });
        Assert.Equal(4, b.ParticleCount);
        Run(e, 1.01f);
        Assert.Equal(12, b.ParticleCount);
        b.Stop();
        Run(e, 1f);
        Assert.Equal(12, b.ParticleCount);
        Assert.True(b.IsPlaying);
        b.Stop(clear: true);
        Assert.Equal(0, b.ParticleCount);
    }

    [Fact]
    public void Colour_follows_the_gradient_replaced_at_run_time_times_the_start_colour()
    {
        var (e, b) = Burst(7, b => { b.Count = 1; b.LifetimeMin = b.LifetimeMax = 1f; b.StartColor = new Colour(1f, 1f, 1f, 0.5f); });
        b.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Colour.Red, 0f), new GradientColorKey(Colour.Black, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        Run(e, 0.5f);
        var c = b.ColorOf(b.Particles[0]);
        Assert.Equal(0.5f, c.r, 1);
        Assert.Equal(0f, c.g, 4);
        Assert.Equal(0.5f, c.a, 4);
    }

    [Fact]
    public void Deactivating_clears_and_stops_and_reactivating_plays_again()
    {
        var (e, b) = Burst(9, b => { b.Count = 6; b.Loop = true; b.Duration = 0.1f; b.LifetimeMin = b.LifetimeMax = 3f; });
        b.GameObject.SetActive(false);
        Assert.Equal(0, b.ParticleCount);
        Assert.False(b.IsEmitting);
        Run(e, 0.5f);
        Assert.Equal(0, b.ParticleCount);
        b.GameObject.SetActive(true);
        Assert.Equal(6, b.ParticleCount);
        Assert.True(b.IsEmitting);
    }

    [Fact]
    public void A_copy_has_its_own_particles_and_gradient()
    {
        var (e, b) = Burst(11, b => { b.Count = 3; b.ColorOverLifetime = new Gradient(); });
        var copy = e.Instantiate(b.GameObject).GetComponent<ParticleBurst>()!;
        Assert.NotSame(b.ColorOverLifetime, copy.ColorOverLifetime);
        copy.Clear();
        Assert.Equal(3, b.ParticleCount);
        copy.Emit(2);
        Assert.Equal(2, copy.ParticleCount);
        Assert.Equal(3, b.ParticleCount);
    }
}
