using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;
using Rillo.Extentions;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The menu's live pot: the chosen pot filled with liquid laid out by a filler, bubbles that an emitter throws up
/// from its surface in changing colours, and a sparkle when the pot is seen to be full.
/// </summary>
public static class MenuLiquid
{
    public const float Scale = 1f;

    /// <summary>Pictures the live pot draws.</summary>
    public static IEnumerable<string> Pictures(int potIndex)
    {
        var pot = PotDesigns.Get(potIndex);
        return new[] { pot.LevelBackName, pot.LevelName, ArtNames.ParticleStar, ArtNames.LiquidParticle };
    }

    /// <summary>The live pot <paramref name="potIndex"/>: the stored object the shop stands in the menu's holder.</summary>
    /// <param name="surface">The surface material of the rig that draws the menu's liquid.</param>
    public static GameObject Build(Engine e, Transform? holder, int potIndex, Material? surface)
    {
        var art = GameAssets.Art(e);
        var pot = PotDesigns.Get(potIndex);
        var root = e.CreateObject("MenuPot", holder);
        root.Transform.LocalPosition = new Vector3(0, -1f, 0);
        root.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        LevelBuilder.Sprite(e, root.Transform, "PotBack", art.Get(pot.LevelBackName), Vector3.Zero, -5);
        LevelBuilder.Sprite(e, root.Transform, "PotFront", art.Get(pot.LevelName), Vector3.Zero, 5);
        var wall = e.CreateObject("MenuPotWall", root.Transform);
        wall.AddComponent<EdgeCollider2D>(c => c.Points = pot.InnerOutline.ToArray());

        // The shape the filler fills and the fill check watches: the inside of the pot up to 40 % of its height.
        float top = pot.InnerBottom + (pot.RimHeight - pot.InnerBottom) * 0.4f;
        var inside = pot.InnerOutline.Where(p => p.Y <= top).Select(p => new Vector2(p.X * 0.92f, p.Y + 0.05f)).ToList();
        inside.Insert(0, new Vector2(-LevelBuilder.OpeningWidthAt(pot, top) * 0.46f, top));
        inside.Add(new Vector2(LevelBuilder.OpeningWidthAt(pot, top) * 0.46f, top));
        var shape = e.CreateObject("MenuPotShape", root.Transform);
        var poly = shape.AddComponent<PolygonCollider2D>(c => { c.Points = inside.ToArray(); c.IsTrigger = true; });

        var material = Shaders.NewLiquidBlobMaterial();

        var fillerSpawner = Spawner(e, root.Transform, "MenuFillSpawner", art, material, surface, count: 110, filler: true);
        fillerSpawner.ColliderSize = LevelBuilder.ParticleRadius / LevelBuilder.ParticleScale * 1.1f;
        fillerSpawner.ShapeFillCollider2D = poly;
        fillerSpawner.ShapeFillAccuracy = 0.75f;
        var sparkle = e.CreateObject("FullSparkle", root.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0, top + 0.6f, 0);
        var burst = sparkle.AddComponent<ParticleBurst>(b =>
        {
            b.Sprite = art.Get(ArtNames.ParticleStar); b.Count = 16; b.SpeedMin = 1.5f; b.SpeedMax = 4f; b.LifetimeMin = 0.6f; b.LifetimeMax = 1.2f;
            b.SizeMin = 0.2f; b.SizeMax = 0.4f; b.SortingOrder = 30; b.PlayOnEnable = false; b.Gravity = new Vector2(0, -3f);
        });
        fillerSpawner.OnValidateShapeFill.AddListener((_, _) => burst.Play());
        var filler = shape.AddComponent<ColliderFiller>(f => { f.collider = poly; f.rillo_Spawner = fillerSpawner; });
        shape.AddComponent<ColliderTrigger>(t =>
        {
            t.colliderFiller = filler;
            t.check = true;
            t.onTrue.AddListener(() => burst.Emit(1));
        });
        shape.AddComponent<SceneStart>(s => s.OnStart = fillerSpawner.StartCheckingFillShape);

        // Bubbles: an emitter under the surface throws drops up; their colour cycles through the potion colours. A
        // bubble that falls back to the surface goes back into the liquid, so the bubbles do not pile up on it.
        var bubbler = Spawner(e, root.Transform, "MenuBubbleSpawner", art, material, surface, count: 14, filler: false);
        bubbler.Transform.LocalPosition = new Vector3(0, top - 0.2f, 0);
        bubbler.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        bubbler.RilloType = "Regular";
        bubbler.FillColor = Colour.Hex("#B88CFF");
        bubbler.StrokeColor = Colour.Hex("#1B102A");
        bubbler.Sorting = 1;
        bubbler.AlphaCutOff = 0.42f;
        bubbler.AlphaStroke = 1f;
        bubbler.Speed = 5.5f;
        bubbler.DelayBetweenParticles = 0.45f;
        bubbler.Loop = true;
        bubbler.TrailStartSize = 0.22f;
        bubbler.TrailEndSize = 0.05f;
        bubbler.TrailDelay = 0.1f;
        bubbler.ColliderSize = LevelBuilder.ParticleRadius / LevelBuilder.ParticleScale;
        bubbler.GravityScale = 0.8f;
        bubbler.LinearDrag = 0.4f;
        bubbler.GameObject.AddComponent<ColorPicker>(p =>
        {
            p.W2D = bubbler;
            p.Delay = 1.6f;
            p.Colors = LevelBuilder.Table.SelectMany(t => new[] { t.firstColor, t.secondColor }).ToArray();
        });
        bubbler.GameObject.AddComponent<SceneStart>(s => s.OnStart = () => bubbler.Spawn(0, bubbler.Transform.Position, Vector2.Zero, 1.5f));
        // The pool is small: once every bubble is out, the oldest is taken back so the pot keeps bubbling; a bubble
        // on its way down is taken back once it is under the top of the filled shape (where it meets the surface).
        float surfaceY = root.Transform.TransformPoint(new Vector3(0, top, 0)).Y;
        bubbler.GameObject.AddComponent<DropRecycler>(r => { r.spawner = bubbler; r.floorY = surfaceY; });
        root.AddComponent<AdoptPools>(a => a.spawners = new[] { fillerSpawner, bubbler });
        return root;
    }

    private static Rillo_Spawner Spawner(Engine e, Transform parent, string name, ArtLibrary art, Material blob, Material? surface, int count, bool filler)
    {
        var go = e.CreateObject(name, parent);
        var template = LevelBuilder.DropTemplate(e, go.Transform, art, blob, Colour.Hex("#B88CFF"), trailWidth: 0.2f);
        return go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = count;
            s.size = LevelBuilder.ParticleScale * Scale;
            s.WaterMaterial = surface;
            s.RilloEmissionType = filler ? EmissionType.FillerCollider : EmissionType.ParticleSystem;
        });
    }
}
