using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The splash cauldron's live brew: a shallow pool of liquid laid out in the cauldron's mouth and bubbles thrown up
/// from it, in the "Toon" look (a flat green with the drawings' ink outline) whose fill gently swings in and out.
/// The cauldron's rim and body, cut from the backdrop, are drawn over it, so the brew shows only above the rim.
/// </summary>
public static class SplashBrew
{
    // the filler lays out 31 drops in the mouth; the pool holds a few more
    public const int FillDrops = 36, Bubbles = 8;
    /// <summary>The top of the rim in world units (the backdrop's centre is the world's origin).</summary>
    public static float RimTop => (960f - Backdrops.SplashFront.Y) / ArtLibrary.ReferencePixelsPerUnit;

    public static IEnumerable<string> Pictures => new[] { ArtNames.SplashCauldronFront, ArtNames.LiquidParticle };

    public static GameObject Build(Engine e, Transform parent)
    {
        var art = GameAssets.Art(e);
        var root = e.CreateObject("SplashBrew", parent);
        var front = Backdrops.SplashFront;
        float ppu = ArtLibrary.ReferencePixelsPerUnit;
        LevelBuilder.Sprite(e, root.Transform, "CauldronFront", art.Get(ArtNames.SplashCauldronFront),
            new Vector3((front.X + front.Width / 2 - 540f) / ppu, (960f - front.Y - front.Height / 2) / ppu, 0), 1);

        // the mouth: a shallow bowl under the rim, inside the cauldron's outline
        float top = RimTop;
        var bowl = new[]
        {
            new Vector2(-2.2f, top + 0.25f), new Vector2(-2.15f, top - 0.2f), new Vector2(-1.8f, top - 0.4f), new Vector2(-1f, top - 0.48f),
            new Vector2(0f, top - 0.5f), new Vector2(1f, top - 0.48f), new Vector2(1.8f, top - 0.4f), new Vector2(2.15f, top - 0.2f), new Vector2(2.2f, top + 0.25f),
        };
        root.AddComponent<EdgeCollider2D>(c => c.Points = bowl);
        var inside = bowl.Where(p => p.Y < top).Select(p => new Vector2(p.X * 0.93f, p.Y + 0.04f)).ToList();
        inside.Insert(0, new Vector2(-2.0f, top + 0.08f));
        inside.Add(new Vector2(2.0f, top + 0.08f));
        var shape = e.CreateObject("BrewShape", root.Transform);
        var poly = shape.AddComponent<PolygonCollider2D>(c => { c.Points = inside.ToArray(); c.IsTrigger = true; });

        var material = Shaders.NewLiquidBlobMaterial();
        var surface = e.Find("EffectQuad")?.GetComponent<QuadRenderer>()?.Material;
        var brew = P.Green;
        var pool = Spawner(e, root.Transform, "SplashBrewPool", art, material, surface, FillDrops, brew, EmissionType.FillerCollider);
        // the filler's spacing: a little closer than the drops' size, so the laid-out pool rises a little as it settles
        pool.ColliderSize = LevelBuilder.ParticleRadius / LevelBuilder.ParticleScale * 0.85f;
        shape.AddComponent<ColliderFiller>(f => { f.collider = poly; f.rillo_Spawner = pool; });

        var bubbler = Spawner(e, root.Transform, "SplashBubbler", art, material, surface, Bubbles, brew, EmissionType.ParticleSystem);
        bubbler.Transform.Position = new Vector3(0, top + 0.05f, 0);
        bubbler.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        bubbler.RilloType = "Toon";
        bubbler.FillColor = P.Lighter(brew, 0.3f).WithAlpha(0.5f);
        bubbler.StrokeColor = P.Ink;
        bubbler.AlphaCutOff = 0.42f;
        bubbler.AlphaStroke = 0.3f;
        bubbler.Speed = 5f;
        bubbler.DelayBetweenParticles = 0.3f;
        bubbler.Loop = true;
        bubbler.TrailStartSize = 0.2f;
        bubbler.TrailEndSize = 0.05f;
        bubbler.TrailDelay = 0.08f;
        bubbler.ColliderSize = LevelBuilder.ParticleRadius / LevelBuilder.ParticleScale;
        bubbler.PhysicMat = new PhysicsMaterial2D { Friction = 0f, Bounciness = 0f };
        bubbler.FreezeRotation = true;
        bubbler.GravityScale = 0.8f;
        bubbler.LinearDrag = 0.4f;
        bubbler.GameObject.AddComponent<AlphaChannelPicker>(p => p.WSpawner = bubbler);
        bubbler.GameObject.AddComponent<DropRecycler>(r => { r.spawner = bubbler; r.floorY = top - 3f; });
        bubbler.GameObject.AddComponent<BubbleWander>(w => { w.spawner = bubbler; w.halfWidth = 1.5f; });
        // the first frame already shows the look the bubbles push
        bubbler.SetToonWaterparams(bubbler.FillColor, bubbler.StrokeColor, bubbler.AlphaCutOff, bubbler.AlphaStroke);
        bubbler.GameObject.AddComponent<SceneStart>(s => s.OnStart = () => bubbler.Spawn(0, bubbler.Transform.Position, Vector2.Zero, 0.1f));
        root.AddComponent<AdoptPools>(a => a.spawners = new[] { pool, bubbler });
        return root;
    }

    private static Rillo_Spawner Spawner(Engine e, Transform parent, string name, ArtLibrary art, Material blob, Material? surface, int count, Colour colour, EmissionType type)
    {
        var go = e.CreateObject(name, parent);
        var template = LevelBuilder.DropTemplate(e, go.Transform, art, blob, colour, trailWidth: 0.2f);
        return go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = count;
            s.size = LevelBuilder.ParticleScale;
            s.WaterMaterial = surface;
            s.RilloEmissionType = type;
        });
    }
}
