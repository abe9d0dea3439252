using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Builds one level: the pouring stage (bottles on pipes with their spouts, the pot with its inner collider, fill
/// line, overflow sensor and freezing trigger), the creature stage (table, slots, drop zone), the outcome scene and
/// the level's UI panel. World units: the view is 10.4 wide and 18.48 high; y is up.
/// </summary>
public static class LevelBuilder
{
    public const float PotY = -6.6f;
    public const float SpoutY = 1.2f;
    public const float SpoutX = 1.35f;
    public const float ParticleRadius = 0.14f;
    public const float ParticleScale = 0.45f;
    /// <summary>Local size of a drop's soft blob: about 2.2 collider radii in the world, so neighbours merge.</summary>
    public const float BlobSize = 2.2f;
    /// <summary>
    /// Launch speed of the level's pour (world units per second, down the spout). Slower than a spawner's own 20: the
    /// drops still reach the pot in about half a second, but land gently enough not to dig a hollow under the stream
    /// and push the liquid into a heap beside it, which a pile of drops keeps once the pour stops.
    /// </summary>
    public const float PourSpeed = 14f;
    /// <summary>Width and time of a poured drop's trail (it narrows to 55 % of the width as it ages).</summary>
    public const float TrailWidth = 0.7f, TrailTime = 0.12f;
    /// <summary>
    /// Drops in each bottle: enough for the highest line (about 135 settled drops) at the largest share the level can
    /// ask of one potion (0.9), with room for the few that stay on the walls or are still falling when the line is
    /// reached, so every level can be matched at its line.
    /// </summary>
    public const int PoolSize = 140;
    public const int WaterLayer = 4;

    /// <summary>The level table: the two potion colours of the first levels.</summary>
    public static readonly PotionColor[] Table =
    {
        new(Colour.Hex("#FF4F7B"), Colour.Hex("#3FC6FF")),
        new(Colour.Hex("#FFD23F"), Colour.Hex("#3F6BFF")),
        new(Colour.Hex("#7CFF4F"), Colour.Hex("#C33FFF")),
        new(Colour.Hex("#FF8A3F"), Colour.Hex("#3FFFC2")),
        new(Colour.Hex("#FF3F3F"), Colour.Hex("#F2F2F2")),
        new(Colour.Hex("#3FE0FF"), Colour.Hex("#FF3FD2")),
        new(Colour.Hex("#FFE93F"), Colour.Hex("#FF3F6E")),
        new(Colour.Hex("#4FFF8E"), Colour.Hex("#3F4FFF")),
    };

    /// <summary>Pictures the level draws (prepared while the loading bar runs).</summary>
    public static IEnumerable<string> Pictures(int pot, bool tutorial)
    {
        var d = PotDesigns.Get(pot);
        yield return tutorial ? ArtNames.BackdropTutorial : ArtNames.BackdropLevelPour;
        yield return ArtNames.BackdropLevelCreature;
        yield return ArtNames.BackdropOutcome;
        yield return d.LevelName;
        yield return d.LevelBackName;
        foreach (var n in new[] { ArtNames.BottleRound, ArtNames.BottleRoundLiquid, ArtNames.BottleTall, ArtNames.BottleTallLiquid, ArtNames.PipeLeft, ArtNames.PipeRight,
            ArtNames.PourButtonLeft, ArtNames.PourButtonRight, ArtNames.PourButtonLeftFill, ArtNames.PourButtonRightFill, ArtNames.TestButton, ArtNames.ReferenceFrame, ArtNames.ReferenceFill, ArtNames.LevelLine,
            ArtNames.LiquidParticle, ArtNames.CreatureTable, ArtNames.CreatureSlot, ArtNames.TeleportRing, ArtNames.ParticleTeleport, ArtNames.ParticleSmoke,
            ArtNames.ParticleConfetti, ArtNames.ParticleConfettiDot, ArtNames.ParticleBurst, ArtNames.ParticleStar, ArtNames.ParticleGlow, ArtNames.HintMiss, ArtNames.HintPourMore,
            ArtNames.HintOverflow, ArtNames.HintMatch, ArtNames.IconPause, ArtNames.IconSkip, ArtNames.ButtonRound, ArtNames.Ribbon, ArtNames.Paddle, ArtNames.IconStir, ArtNames.PanelDark })
            yield return n;
        foreach (var n in ArtNames.Creatures) yield return n;
        foreach (var n in ArtNames.Zombies) yield return n;
        foreach (var n in ArtNames.Humans) yield return n;
    }

    public static LevelParts Build(Engine e, Transform canvas, bool tutorial, GameObject cameraHolder, int potIndex)
    {
        var art = GameAssets.Art(e);
        Sprite P(string n) => art.Get(n);
        var pot = PotDesigns.Get(potIndex);

        var root = e.CreateObject("GamePlay");
        var managers = e.CreateObject("LevelManagers", root.Transform);
        var gameplay = managers.AddComponent<Gameplay>();
        var potionManager = managers.AddComponent<PotionManager>(p => p.potionColors = Table);
        var animalManager = managers.AddComponent<AnimalManager>();
        var dragManager = managers.AddComponent<DragManager>();

        // ---- backdrops -------------------------------------------------------------------------------------
        Sprite(e, root.Transform, "PourBackdrop", P(tutorial ? ArtNames.BackdropTutorial : ArtNames.BackdropLevelPour), new Vector3(0, 0, 0), -100);

        // ---- pouring stage (screen1) ----------------------------------------------------------------------
        var screen1 = e.CreateObject("Screen1", root.Transform);
        var pipes = e.CreateObject("Pipes", screen1.Transform);
        var pipeAnimator = pipes.AddComponent<Animator>();
        var left = BuildPipe(e, pipes.Transform, "LeftPipe", isLeft: true, art);
        var right = BuildPipe(e, pipes.Transform, "RightPipe", isLeft: false, art);

        // ---- the pot, shared by both stages -----------------------------------------------------------------
        // Its holder keeps the one pot the level is played in: the main scene's shop stands the chosen pot in it when
        // the scene starts and again at each choice; the tutorial, which has no shop, stands its own.
        var potHolder = e.CreateObject("GamePlayPotHolder", root.Transform);
        potHolder.Transform.Position = new Vector3(0, PotY, 0);
        if (tutorial) BuildGamePlayPot(e, potHolder.Transform, potIndex, tutorial: true);

        // ---- the liquid's spouts --------------------------------------------------------------------------
        var liquidMaterial = Shaders.NewLiquidBlobMaterial();
        // The looks are pushed into the liquid's surface material (the effect quad's); the level's pour sets none.
        var surface = e.Find("EffectQuad")?.GetComponent<QuadRenderer>()?.Material;
        var leftSpawner = BuildSpawner(e, left.spout, "FirstPotionSpawner", liquidMaterial, surface, art);
        var rightSpawner = BuildSpawner(e, right.spout, "SecondPotionSpawner", liquidMaterial, surface, art);
        gameplay.potion = new[]
        {
            new Potion { potionNumber = "First", potionSpawner = leftSpawner },
            new Potion { potionNumber = "Second", potionSpawner = rightSpawner },
        };
        left.bottleLiquid.AddComponent<InitObject>(i => { i.objectType = ObjectType.FirstPotion; i.actionOn = ActionOn.SpriteColor; });
        right.bottleLiquid.AddComponent<InitObject>(i => { i.objectType = ObjectType.SecondPotion; i.actionOn = ActionOn.SpriteColor; });
        left.bottleLiquid.AddComponent<BottleLevel>(b => b.spawner = leftSpawner);
        right.bottleLiquid.AddComponent<BottleLevel>(b => b.spawner = rightSpawner);

        // ---- creature stage (screen2) ---------------------------------------------------------------------
        var screen2 = e.CreateObject("Screen2", root.Transform);
        screen2.SetActive(false);
        Sprite(e, screen2.Transform, "CreatureBackdrop", P(ArtNames.BackdropLevelCreature), new Vector3(0, -1.5f, 0), -99);
        var table = e.CreateObject("Table", screen2.Transform);
        // Under the top bar, a little smaller than drawn, so the tutorial's guide fits between the table and the
        // drop zone once it has moved up.
        table.Transform.Position = new Vector3(0, 3.66f, 0);
        table.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        var tableAnimator = table.AddComponent<Animator>();
        Sprite(e, table.Transform, "TableTop", P(ArtNames.CreatureTable), Vector3.Zero, 10);
        var slots = new List<SpriteRenderer>();
        for (int i = 0; i < ArtNames.CreatureSlotsX.Length; i++)
        {
            float x = ArtNames.CreatureSlotsX[i];
            Sprite(e, table.Transform, "Plate" + i, P(ArtNames.CreatureSlot), new Vector3(x, ArtNames.CreatureSlotsY - 0.1f, 0), 11);
            var slot = e.CreateObject("Slot" + i, table.Transform);
            slot.Transform.LocalPosition = new Vector3(x, ArtNames.CreatureSlotsY + 0.62f, 0);
            var sr = slot.AddComponent<SpriteRenderer>(r => { r.SortingOrder = 20; r.Size = new Vector2(1.6f, 1.6f); });
            slot.AddComponent<Rigidbody2D>(r => { r.BodyType = RigidbodyType2D.Kinematic; r.Mass = 4f; r.GravityScale = 1.6f; });
            slot.AddComponent<CircleCollider2D>(c => { c.Radius = 0.62f; c.IsTrigger = true; });
            slot.AddComponent<Item>();
            slots.Add(sr);
        }
        animalManager.creature = ArtNames.Creatures.Select(P).ToList();
        animalManager.creatureOnTable = slots;
        // What the cure needs: the wanted creature on a sign beside the drop zone, large enough for its name to be
        // read on the sign's plate in a small window.
        var sign = e.CreateObject("WantedSign", screen2.Transform);
        sign.Transform.Position = new Vector3(3.55f, -1.55f, 0);
        Sprite(e, sign.Transform, "SignFrame", P(ArtNames.ReferenceFrame), Vector3.Zero, 12, size: new Vector2(2.5f, 2.5f));
        var wanted = Sprite(e, sign.Transform, "WantedCreature", P(ArtNames.Bat), Vector3.Zero, 13, size: new Vector2(1.78f, 1.78f));
        wanted.GameObject.AddComponent<InitObject>(i => { i.objectType = ObjectType.BodyPart; i.actionOn = ActionOn.Sprite; });
        wanted.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.05f; b.speed = 2.4f; });
        var dropZone = e.CreateObject("ItemDroper", screen2.Transform);
        // Over the pot's mouth and in front of its body (fitted to the pot, PotFittings): a creature let go there is
        // put inside the walls and falls in.
        var dropArea = dropZone.AddComponent<BoxCollider2D>(c => c.IsTrigger = true);
        var funnel = dropZone.AddComponent<DropFunnel>();
        managers.AddComponent<CreaturePicker>(k => { k.animalManager = animalManager; k.dragManager = dragManager; k.dropZone = dropZone.Transform; });
        var dropHint = Sprite(e, dropZone.Transform, "DropGlow", P(ArtNames.ParticleGlow), Vector3.Zero, 4);
        dropHint.Color = new Colour(1f, 0.9f, 0.5f, 0.35f);
        dropHint.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.06f; b.speed = 2f; });

        // ---- celebration and landing bursts -----------------------------------------------------------------
        var partyPop = e.CreateObject("PartyPop", root.Transform);
        partyPop.SetActive(false);
        // Confetti in four colours, strips and dots: a burst gives all its pieces one colour at a time.
        var confetti = new[] { ("#FFD23F", ArtNames.ParticleConfetti), ("#FF4F9E", ArtNames.ParticleConfettiDot), ("#5FE0FF", ArtNames.ParticleConfetti), ("#7BE36B", ArtNames.ParticleConfettiDot) };
        for (int i = 0; i < confetti.Length; i++)
        {
            var (hex, picture) = confetti[i];
            bool strip = picture == ArtNames.ParticleConfetti;
            var host = i == 0 ? partyPop : e.CreateObject("Confetti" + i, partyPop.Transform);
            host.AddComponent<ParticleBurst>(b =>
            {
                b.Sprite = P(picture); b.Count = strip ? 22 : 14; b.SpeedMin = 5; b.SpeedMax = 11; b.Direction = Vector2.UnitY; b.Spread = 110;
                b.LifetimeMin = 1.2f; b.LifetimeMax = 2f; b.Gravity = new Vector2(0, -9f); b.Drag = 1.5f;
                b.SizeMin = strip ? 0.25f : 0.2f; b.SizeMax = strip ? 0.42f : 0.32f;
                b.RandomRotation = true; b.AngularSpeedMin = -400; b.AngularSpeedMax = 400; b.SortingOrder = 40;
                b.StartColor = Colour.Hex(hex);
                b.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Colour.White, 0), new GradientColorKey(Colour.White, 1) },
                    new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.8f), new GradientAlphaKey(0, 1) });
            });
        }
        var landing = e.CreateObject("LandingBurst", root.Transform);
        landing.SetActive(false);
        var landingBurst = landing.AddComponent<ParticleBurst>(b =>
        {
            b.Sprite = P(ArtNames.ParticleBurst); b.Count = 36; b.SpeedMin = 2; b.SpeedMax = 6; b.Direction = Vector2.UnitY; b.Spread = 150;
            b.LifetimeMin = 0.8f; b.LifetimeMax = 1.4f; b.Gravity = new Vector2(0, -7f); b.SizeMin = 0.22f; b.SizeMax = 0.4f; b.SortingOrder = 30; b.PlayOnEnable = false;
        });
        var particleEffect = landing.AddComponent<ParticleEffect>(p => p.myParticleSystem = landingBurst);

        // ---- outcome scene ----------------------------------------------------------------------------------
        var final = BuildOutcome(e, art);

        // ---- wiring -----------------------------------------------------------------------------------------
        gameplay.potionManager = potionManager;
        gameplay.animalManager = animalManager;
        gameplay.finalScreen = final.GetComponent<FinalScreen>();
        gameplay.cameraHolder = cameraHolder;
        gameplay.screen1 = screen1;
        gameplay.screen2 = screen2;
        // The pour is armed once the pipes have slid in over the pot (their slide takes 1 s).
        var pourReady = e.CreateObject("PourReady", screen1.Transform);
        pourReady.SetActive(false);
        screen1.AddComponent<ActivateLater>(a => { a.target = pourReady; a.delay = 1.05f; });
        gameplay.firstBubble = pourReady;
        gameplay.partyPop = partyPop;
        gameplay.particleEffect = particleEffect;

        // ---- the level's UI ---------------------------------------------------------------------------------
        gameplay.screen2 = screen2;
        var panel = UiKit.Stretch(e, canvas, "GamePlayPanel");
        var (leftButton, rightButton, testButton, reference, hints) = BuildPanel(e, panel.Transform, leftSpawner, rightSpawner, gameplay, tutorial);
        var presser = tutorial ? null : BuildPresser(e, screen1, panel.Transform, art);
        potHolder.AddComponent<PotFittings>(f => { f.dropZone = dropArea; f.funnel = funnel; f.dropGlow = dropHint; f.partyPop = partyPop.Transform; f.presser = presser; });

        var screen = managers.AddComponent<GamePlayScreen>(g =>
        {
            g.leftPipe = left.root;
            g.rightPipe = right.root;
            g.leftPipeButton = leftButton.GameObject.Rect();
            g.rightPipeButton = rightButton.GameObject.Rect();
        });
        var anim = managers.AddComponent<AnimationManager>(a =>
        {
            a.pipeAnimator = pipeAnimator;
            a.potionButtonAnimator = leftButton.Transform.Parent!.GameObject.GetComponent<Animator>();
            a.tableAnimator = tableAnimator;
        });
        tableAnimator.AddTrigger("TableEnable", AnimationClips.SlideInFromTop(7f, 0.6f));
        tableAnimator.AddTrigger("TableDisbale", AnimationClips.SlideOutToTop(7f, 0.5f));
        pipeAnimator.AddTrigger("PipeEnable", AnimationClips.SlideInFromTop(7f, 0.6f));
        pipeAnimator.AddTrigger("PipeDisable", AnimationClips.SlideOutToTop(7f, 0.5f));
        table.AddComponent<TableEntrance>();

        return new LevelParts
        {
            GamePlay = root, GamePlayPanel = panel, FinalScreen = final, Gameplay = gameplay,
            LeftSpawner = leftSpawner, RightSpawner = rightSpawner, LeftButton = leftButton, RightButton = rightButton,
            TestButton = testButton, ReferencePicture = reference, Hints = hints, AnimalManager = animalManager, Pot = pot,
        };
    }

    /// <summary>
    /// A pot of the game at <paramref name="position"/>: its back and front pictures, the inner collider named
    /// "Collider" (the edge drops count themselves on, backed by a solid quad per segment so a pressed pile cannot slip
    /// through it, gripping with <see cref="PotWallMaterial"/>) and the two round rims the drops slide off.
    /// </summary>
    public static GameObject BuildPot(Engine e, Transform? parent, string name, PotDesign pot, Vector3 position)
    {
        var art = GameAssets.Art(e);
        var potRoot = e.CreateObject(name, parent);
        potRoot.Transform.Position = position;
        Sprite(e, potRoot.Transform, "PotBack", art.Get(pot.LevelBackName), Vector3.Zero, -5);
        Sprite(e, potRoot.Transform, "PotFront", art.Get(pot.LevelName), Vector3.Zero, 5);
        var inner = e.CreateObject("Collider", potRoot.Transform);
        var wallMaterial = PotWallMaterial();
        inner.AddComponent<EdgeCollider2D>(c => { c.Points = pot.InnerOutline.ToArray(); c.SharedMaterial = wallMaterial; });
        // Rims: the wall tops, so drops that land on them slide off outside or in.
        var rim = e.CreateObject("Rim", potRoot.Transform);
        var o = pot.InnerOutline;
        rim.AddComponent<CircleCollider2D>(c => { c.Offset = new Vector2(o[0].X - pot.WallThickness * 0.5f, o[0].Y); c.Radius = pot.WallThickness * 0.5f; });
        rim.AddComponent<CircleCollider2D>(c => { c.Offset = new Vector2(o[^1].X + pot.WallThickness * 0.5f, o[^1].Y); c.Radius = pot.WallThickness * 0.5f; });
        // The wall behind the inside edge: a solid quad per segment, so drops pressed by the pile cannot slip
        // through the thin edge and fall out of the pot.
        for (int i = 0; i + 1 < o.Count; i++)
        {
            var a = o[i]; var b = o[i + 1];
            var d = Vector2.Normalize(b - a);
            var outward = new Vector2(d.Y, -d.X) * pot.WallThickness;
            inner.AddComponent<PolygonCollider2D>(c => { c.Points = new[] { a, b, b + outward, a + outward }; c.SharedMaterial = wallMaterial; });
        }
        return potRoot;
    }

    /// <summary>
    /// The level's pot <paramref name="index"/> as one object, the whole of what the level is played against, all from
    /// the pot's design: its pictures, inner collider and rims (<see cref="BuildPot"/>), the fill line the test waits
    /// for, the freezing trigger over the bottom and the overflow ledges beside it. It stands at the local origin of
    /// <paramref name="parent"/> (the level's holder, at <see cref="PotY"/>): this is the stored object the shop places.
    /// The tutorial's line is where its guided pour ends (<see cref="TutorialLine"/>); a numbered level's lies in its
    /// pot's range.
    /// </summary>
    public static GameObject BuildGamePlayPot(Engine e, Transform? parent, int index, bool tutorial = false)
    {
        var art = GameAssets.Art(e);
        var pot = PotDesigns.Get(index);
        var potRoot = BuildPot(e, parent, "Pot", pot, parent?.Position ?? Vector3.Zero);
        potRoot.Transform.LocalPosition = Vector3.Zero;

        var (lineMin, lineMax) = tutorial ? (TutorialLine(pot), TutorialLine(pot)) : FillLineRange(pot);
        var lineRoot = e.CreateObject("LevelLineRoot", potRoot.Transform);
        var line = e.CreateObject("PotionLevel", lineRoot.Transform);
        line.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(OpeningWidthAt(pot, (lineMin + lineMax) / 2) * 0.9f, 0.22f); });
        line.AddComponent<PotionLevel>(p => { p.minHeight = lineMin; p.maxHeight = lineMax; });
        Sprite(e, line.Transform, "LevelLine", art.Get(ArtNames.LevelLine), Vector3.Zero, 6, size: new Vector2(OpeningWidthAt(pot, (lineMin + lineMax) / 2) + 0.3f, 0.38f));

        var optimizer = e.CreateObject("Optimizer", potRoot.Transform);
        float freezeTop = pot.InnerBottom + (lineMin - pot.InnerBottom) * 0.6f;
        optimizer.Transform.LocalPosition = new Vector3(0, (pot.InnerBottom + freezeTop) / 2f, 0);
        optimizer.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(pot.OpeningHalfWidth * 2.2f, freezeTop - pot.InnerBottom); });
        optimizer.AddComponent<Optimizer>();

        // Overflow: the floor either side of the pot, where liquid that runs over the rim and down the pot's outside
        // lands (under the pour buttons, not beside them); it holds what lands there until the sensor takes it away.
        var overflow = e.CreateObject("OutOfFlow", potRoot.Transform);
        overflow.Transform.LocalPosition = Vector3.Zero;
        float ledgeStart = OverflowLedgeStart(pot), ledgeLength = 5.2f - ledgeStart + 3f;
        var floor = new PhysicsMaterial2D("Floor", friction: 0.6f, bounciness: 0f) { FrictionCombine = FrictionCombine2D.Maximum };
        foreach (float side in new[] { -1f, 1f })
            overflow.AddComponent<BoxCollider2D>(c =>
            {
                c.Size = new Vector2(ledgeLength, 0.4f);
                c.Offset = new Vector2(side * (ledgeStart + ledgeLength / 2), -0.2f);
                c.SharedMaterial = floor;
            });
        overflow.AddComponent<OutOfFlow>();
        // Anything that falls past everything ends up on the floor of the level, also an overflow.
        overflow.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(30f, 1f); c.Offset = new Vector2(0, -PotY - 12f); });

        potRoot.AddComponent<GamePlayPot>(g => { g.index = pot.Index; g.design = pot; });
        return potRoot;
    }

    internal static SpriteRenderer Sprite(Engine e, Transform parent, string name, Sprite sprite, Vector3 localPos, int order, Vector2? size = null)
    {
        var go = e.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        return go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; r.Size = size; });
    }

    internal static (GameObject root, GameObject spout, GameObject bottleLiquid) BuildPipe(Engine e, Transform parent, string name, bool isLeft, ArtLibrary art)
    {
        // The pipe object is tweened to x = ∓3.1; its spout sits inward of it, over the pot.
        var root = e.CreateObject(name, parent);
        root.Transform.Position = new Vector3(isLeft ? -8f : 8f, SpoutY, 0);
        var spout = e.CreateObject(isLeft ? "LeftSpout" : "RightSpout", root.Transform);
        spout.Transform.LocalPosition = new Vector3(isLeft ? 3.1f - SpoutX : -(3.1f - SpoutX), 0, 0);
        Sprite(e, spout.Transform, "Pipe", art.Get(isLeft ? ArtNames.PipeLeft : ArtNames.PipeRight), Vector3.Zero, 8);
        var inlet = LevelAnchors.LeftPipeInletFromSpout;
        var bottlePos = new Vector3(isLeft ? inlet.X : -inlet.X, inlet.Y, 0);
        string glass = isLeft ? ArtNames.BottleRound : ArtNames.BottleTall;
        string mask = isLeft ? ArtNames.BottleRoundLiquid : ArtNames.BottleTallLiquid;
        var liquid = Sprite(e, spout.Transform, "BottleLiquid", art.Get(mask), bottlePos, 6);
        Sprite(e, spout.Transform, "BottleGlass", art.Get(glass), bottlePos, 7);
        return (root, spout, liquid.GameObject);
    }

    private static Rillo_Spawner BuildSpawner(Engine e, GameObject spout, string name, Material blob, Material? surface, ArtLibrary art)
    {
        var go = e.CreateObject(name, spout.Transform);
        go.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        var template = DropTemplate(e, go.Transform, art, blob, Colour.White, trailWidth: TrailWidth);
        return go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = PoolSize;
            s.size = ParticleScale;
            s.WaterMaterial = surface;
            s.Speed = PourSpeed;
        });
    }

    /// <summary>
    /// The inside of the pot: it grips the frictionless drops with its own friction. Without it a thin layer of drops
    /// slides round the bowl as one piece, and a long stream landing on one side pushes it up the far wall and over
    /// the rim; the drops among themselves stay frictionless, so the pile still levels like a liquid.
    /// </summary>
    public static PhysicsMaterial2D PotWallMaterial() =>
        new("PotWall", friction: 0.3f, bounciness: 0f) { FrictionCombine = FrictionCombine2D.Maximum };

    /// <summary>
    /// The template a spawner's pool is copied from: an inactive drop on the "Water" layer with the liquid's tag, a
    /// soft blob drawn through <paramref name="blob"/>, a frictionless dynamic circle and a short trail. The trail is
    /// drawn into the liquid's field like the blob: nearly as wide, and long enough to reach the drop released before,
    /// so that a stream reads as one flow rather than a string of drops.
    /// </summary>
    public static GameObject DropTemplate(Engine e, Transform parent, ArtLibrary art, Material blob, Colour colour, float trailWidth)
    {
        var template = e.CreateObject("DropTemplate", parent);
        template.SetActive(false);
        template.Tag = "Metaball_liquid";
        template.Layer = WaterLayer;
        var sr = template.AddComponent<SpriteRenderer>(r => { r.Sprite = art.Get(ArtNames.LiquidParticle); r.Material = blob; r.Size = new Vector2(BlobSize, BlobSize); r.Color = colour; });
        // A drop that lies still in the pile comes to rest (out of the solve) until something disturbs it.
        var rb = template.AddComponent<Rigidbody2D>(r => { r.Mass = 0.05f; r.GravityScale = 1f; r.Constraints = RigidbodyConstraints2D.FreezeRotation; r.RestWhenStill = true; });
        template.AddComponent<CircleCollider2D>(c => { c.Radius = ParticleRadius / ParticleScale; c.SharedMaterial = new PhysicsMaterial2D { Friction = 0f, Bounciness = 0f }; });
        var tr = template.AddComponent<TrailRenderer>(t => { t.StartWidth = trailWidth; t.EndWidth = trailWidth * 0.55f; t.Time = TrailTime; t.Material = blob; t.InheritSpriteColor = true; });
        var m = template.AddComponent<MetaballParticleClass>(p => { p.sr = sr; p.rb = rb; p.tr = tr; });
        // The particle's own object: set after the component exists so a copy points at itself.
        m.MObject = template;
        return template;
    }

    /// <summary>
    /// Distance from the pot's centre line to the inner ends of the overflow ledges (0.4 high, their tops at the floor
    /// the pot stands on): a little inside the widest point of the pot's outside, so that liquid running down the
    /// outside and falling off it lands on them, and clear of the wall near the floor, so that no drop inside the pot
    /// can touch a ledge through the wall.
    /// </summary>
    public static float OverflowLedgeStart(PotDesign pot)
    {
        var o = pot.InnerOutline;
        float start = o.Max(p => MathF.Abs(p.X)) + pot.WallThickness - 0.15f;
        // Near the floor (within the ledges' height and a wall's thickness) the ledges keep clear of the wall.
        float reach = 0.4f + pot.WallThickness;
        for (int i = 0; i + 1 < o.Count; i++)
        {
            var a = o[i]; var b = o[i + 1];
            if (MathF.Min(a.Y, b.Y) > reach) continue;
            start = MathF.Max(start, MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)) + pot.WallThickness + 0.1f);
        }
        return start;
    }

    /// <summary>
    /// The tutorial's line (from the pot's pivot): the height the top of its guided pour settles at, both potions
    /// poured until the guide stops them, kept below the rim like every line.
    /// </summary>
    public static float TutorialLine(PotDesign pot)
    {
        // Drops in the guided pour: the guide stops each potion once more than its cut-off is out.
        const int guided = 2 * (GameplayGuide.PourCutOff + 1);
        // The settled drops fill the pot to the tops of the highest ones at about 86 % of the area they cover.
        float perDrop = MathF.PI * ParticleRadius * ParticleRadius / 0.86f;
        return MathF.Min(HeightForArea(pot, guided * perDrop), pot.RimHeight - 0.45f);
    }

    /// <summary>Fill-line heights (from the pot's pivot) where the pot holds about 105 and 135 settled drops.</summary>
    public static (float min, float max) FillLineRange(PotDesign pot)
    {
        float perDrop = MathF.PI * ParticleRadius * ParticleRadius / 0.78f;
        float hMin = HeightForArea(pot, 105 * perDrop), hMax = HeightForArea(pot, 135 * perDrop);
        float top = pot.RimHeight - 0.45f;
        return (MathF.Min(hMin, top - 0.25f), MathF.Min(hMax, top));
    }

    private static float HeightForArea(PotDesign pot, float area)
    {
        float bottom = pot.InnerBottom, acc = 0f, dy = 0.01f;
        for (float y = bottom; y < pot.RimHeight; y += dy)
        {
            acc += OpeningWidthAt(pot, y + dy / 2) * dy;
            if (acc >= area) return y + dy;
        }
        return pot.RimHeight;
    }

    /// <summary>The pot's inside width at height <paramref name="y"/> (from its outline).</summary>
    public static float OpeningWidthAt(PotDesign pot, float y)
    {
        float? xl = null, xr = null;
        var o = pot.InnerOutline;
        for (int i = 0; i + 1 < o.Count; i++)
        {
            var a = o[i]; var b = o[i + 1];
            if ((a.Y - y) * (b.Y - y) > 0 || a.Y == b.Y) continue;
            float x = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            if (x < 0) xl = xl == null ? x : MathF.Min(xl.Value, x);
            else xr = xr == null ? x : MathF.Max(xr.Value, x);
        }
        return (xr ?? 0f) - (xl ?? 0f);
    }

    private static GameObject BuildOutcome(Engine e, ArtLibrary art)
    {
        var final = e.CreateObject("FinalScreen");
        final.Transform.Position = new Vector3(0, -1.5f, 0);
        final.SetActive(false);
        Sprite(e, final.Transform, "OutcomeBackdrop", art.Get(ArtNames.BackdropOutcome), Vector3.Zero, -80);
        GameObject Look(string name, string[] pictures)
        {
            var go = e.CreateObject(name, final.Transform);
            go.Transform.LocalPosition = new Vector3(0, -5.2f, 0);
            go.SetActive(false);
            // The look rule never picks the last child, so the first look is repeated at the end.
            foreach (var p in pictures.Append(pictures[0]))
            {
                var child = Sprite(e, go.Transform, p, art.Get(p), Vector3.Zero, 20);
                child.GameObject.SetActive(false);
            }
            go.AddComponent<Character>();
            go.AddComponent<BreathEffect>(b => { b.range = 0.015f; b.speed = 1.6f; });
            return go;
        }
        var zombie = Look("Zombie", ArtNames.Zombies);
        var human = Look("Human", ArtNames.Humans);
        var teleport = e.CreateObject("Teleport", final.Transform);
        teleport.Transform.LocalPosition = new Vector3(0, -2.4f, 0);
        teleport.SetActive(false);
        Sprite(e, teleport.Transform, "Ring", art.Get(ArtNames.TeleportRing), Vector3.Zero, 18).GameObject.AddComponent<BreathEffect>(b => { b.range = 0.12f; b.speed = 3f; });
        teleport.AddComponent<ParticleBurst>(b =>
        {
            b.Sprite = art.Get(ArtNames.ParticleTeleport); b.Count = 60; b.Loop = true; b.Duration = 2f; b.EmitRadius = 1.6f; b.SpeedMin = 0.5f; b.SpeedMax = 2f;
            b.Direction = Vector2.UnitY; b.Spread = 40; b.LifetimeMin = 0.8f; b.LifetimeMax = 1.4f; b.SizeMin = 0.2f; b.SizeMax = 0.45f; b.SortingOrder = 25;
            b.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Colour.Hex("#B88CFF"), 0), new GradientColorKey(Colour.Hex("#5FE0FF"), 1) },
                new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) });
        });
        var smoke = e.CreateObject("Smoke", final.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, -3.2f, 0);
        smoke.SetActive(false);
        smoke.AddComponent<ParticleBurst>(b =>
        {
            b.Sprite = art.Get(ArtNames.ParticleSmoke); b.Count = 40; b.EmitRadius = 1.2f; b.SpeedMin = 0.6f; b.SpeedMax = 2.2f; b.LifetimeMin = 1.2f; b.LifetimeMax = 2.2f;
            b.SizeMin = 0.9f; b.SizeMax = 1.8f; b.EndSizeScale = 1.8f; b.SortingOrder = 26; b.Drag = 0.8f;
            b.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Colour.Hex("#E8E0FF"), 0), new GradientColorKey(Colour.Hex("#9C8CC8"), 1) },
                new[] { new GradientAlphaKey(0.9f, 0), new GradientAlphaKey(0, 1) });
        });
        final.AddComponent<FinalScreen>(f => { f.zombie = zombie; f.human = human; f.telepotParticle = teleport; f.smokeParticle = smoke; });
        return final;
    }

    /// <summary>
    /// The paddle: while its button is held it comes down into the pot and presses the liquid, and it withdraws as
    /// soon as it touches it. Numbered levels only.
    /// </summary>
    private static PotionPresser BuildPresser(Engine e, GameObject screen1, Transform panel, ArtLibrary art)
    {
        // Its start over the pot's rim is fitted to the pot (PotFittings).
        var go = e.CreateObject("Presser", screen1.Transform);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = art.Get(ArtNames.Paddle); r.SortingOrder = 3; });
        go.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
        var blade = go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1.05f, 1.55f); c.Offset = new Vector2(0, 0.8f); });
        var presser = go.AddComponent<PotionPresser>(p =>
        {
            p.boxCollider = blade;
            p.pressRange = 3f;
            p.movementSpeed = 1.2f;
            p.delayOnEnable = 0.25f;
        });
        go.SetActive(false);
        // Made ready once at level start, so the first press already brings the paddle.
        screen1.AddComponent<SceneStart>(s => s.OnStart = presser.DisablePresser);
        var button = UiKit.IconButton(e, panel, "PressButton", ArtNames.IconStir, UiKit.BottomRight, new Vector2(-110, 118), 140);
        button.OnPress.AddListener(presser.ActivePresser);
        button.OnRelease.AddListener(presser.DisablePresser);
        button.BindKeys(Key.Down);
        // The paddle belongs to the pouring stage: gone with it on the creature stage.
        button.GameObject.AddComponent<ShowWith>(w => w.target = screen1);
        return presser;
    }

    /// <summary>
    /// The colour codes assist's readout under the target's picture: the pot's code on a dark plate, a gauge of the
    /// match with the test's pass mark, and the match in figures. Shown while the assist is on and the pour goes on.
    /// </summary>
    private static void BuildColourReadout(Engine e, Transform reference)
    {
        var plate = UiKit.Image(e, reference, "ColourReadout", ArtNames.PanelDark, UiKit.Centre, new Vector2(0, -178), new Vector2(260, 112));
        var code = UiKit.Text(e, plate.Transform, "PotCode", "", 32, UiKit.Centre, new Vector2(0, 22), new Vector2(240, 42), UiKit.Cream);
        const float width = 150f;
        var track = UiKit.Image(e, plate.Transform, "Gauge", null, UiKit.Centre, new Vector2(-40, -24), new Vector2(width, 22), Colour.Hex("#6B5A96"));
        var fill = UiKit.Image(e, track.Transform, "GaugeFill", null, UiKit.Left, Vector2.Zero, new Vector2(0, 22), ColourReadout.Short);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        // The test passes beyond this mark.
        float mark = (ColourCodes.PassMatch - ColourReadout.GaugeFrom) / (100f - ColourReadout.GaugeFrom) * width - width / 2f;
        UiKit.Image(e, track.Transform, "PassMark", null, UiKit.Centre, new Vector2(mark, 0), new Vector2(5, 32), UiKit.Cream);
        var match = UiKit.Text(e, plate.Transform, "MatchText", "", 30, UiKit.Centre, new Vector2(80, -22), new Vector2(80, 38), UiKit.Cream);
        plate.GameObject.SetActive(false);
        reference.GameObject.AddComponent<ColourReadout>(r => { r.readout = plate.GameObject; r.potCode = code; r.matchText = match; r.gaugeFill = fill; r.gaugeWidth = width; });
    }

    private static (Button left, Button right, Button test, GameObject reference, GameObject hints) BuildPanel(
        Engine e, Transform panel, Rillo_Spawner leftSpawner, Rillo_Spawner rightSpawner, Gameplay gameplay, bool tutorial)
    {
        // Pour buttons slide in from the sides (anchored x −200/200 → 100/−100).
        var pourRow = UiKit.Stretch(e, panel, "PourButtons");
        var rowAnimator = pourRow.AddComponent<Animator>();
        rowAnimator.AddTrigger("PotionButtonEnableTrigger", AnimationClips.FadeIn());
        rowAnimator.AddTrigger("PotionButtonDisableTrigger", AnimationClips.FadeOut());
        Button Pour(string name, string picture, string fillPicture, ObjectType potion, Vector2 anchor, float x, Rillo_Spawner s, Key[] keys)
        {
            var b = UiKit.Button(e, pourRow.Transform, name, picture, anchor, new Vector2(x, 520), new Vector2(200, 200));
            // the liquid in the button's bottle takes the potion's colour
            var fill = UiKit.Image(e, b.Transform, "PotionFill", fillPicture, UiKit.Centre, Vector2.Zero, new Vector2(200, 200));
            fill.GameObject.AddComponent<InitObject>(i => { i.objectType = potion; i.actionOn = ActionOn.ImageColor; });
            b.OnPress.AddListener(() => s.SetPointState(true));
            b.OnRelease.AddListener(() => s.SetPointState(false));
            var bound = b.BindKeys(keys);
            // The tutorial's guide decides when each pour button takes presses, by pointer and key alike.
            if (tutorial) { ((Image)b.TargetGraphic!).RaycastTarget = false; bound.Enabled = false; }
            return b;
        }
        var left = Pour("LeftPourButton", ArtNames.PourButtonLeft, ArtNames.PourButtonLeftFill, ObjectType.FirstPotion, UiKit.BottomLeft, -200, leftSpawner, new[] { Key.Left, Key.A, Key.PadLeftShoulder });
        var right = Pour("RightPourButton", ArtNames.PourButtonRight, ArtNames.PourButtonRightFill, ObjectType.SecondPotion, UiKit.BottomRight, 200, rightSpawner, new[] { Key.Right, Key.D, Key.PadRightShoulder });

        var test = UiKit.Button(e, panel, "TestButton", ArtNames.TestButton, UiKit.Bottom, new Vector2(0, 118), new Vector2(420, 170), gameplay.TestPotion);
        test.BindKeys(Key.Enter, Key.T);
        if (tutorial) test.GameObject.SetActive(false);

        // The target colour, with its code.
        var reference = UiKit.Node(e, panel, "ReferencePicture", UiKit.Top, new Vector2(0, -420), new Vector2(230, 230));
        // The colour over its frame: the frame's drop shadow would darken it.
        UiKit.Image(e, reference.Transform, "ReferenceFrame", ArtNames.ReferenceFrame, UiKit.Centre, Vector2.Zero, new Vector2(230, 230));
        var fill = UiKit.Image(e, reference.Transform, "ReferenceFill", ArtNames.ReferenceFill, UiKit.Centre, Vector2.Zero, new Vector2(230, 230));
        fill.GameObject.AddComponent<InitObject>(i => { i.objectType = ObjectType.PotionMixture; i.actionOn = ActionOn.ImageColor; });
        // The code on the frame's ribbon plate.
        var code = UiKit.Text(e, reference.Transform, "ColorCode", "", 26, UiKit.Centre, new Vector2(0, -85), new Vector2(124, 34));
        code.GameObject.AddComponent<InitObject>(i => { i.objectType = ObjectType.ColorCode; i.actionOn = ActionOn.CodeText; });
        UiKit.Text(e, reference.Transform, "Caption", "Brew this", 40, UiKit.Top, new Vector2(0, 34), new Vector2(300, 56), UiKit.Gold);
        BuildColourReadout(e, reference.Transform);
        // A picture of the pouring stage: the creature table takes its place on the creature stage.
        reference.AddComponent<ShowWith>(w => w.target = gameplay.screen1);
        if (tutorial) reference.SetActive(false);

        // Hints.
        // Over the wanted sign (world (3.55, −1.55), 2.5 high, with the camera lowered by 1.5).
        var needs = UiKit.Text(e, panel, "NeedsLabel", "The cure needs", 40, UiKit.Centre, new Vector2(368, 158), new Vector2(330, 60), UiKit.Gold);
        needs.GameObject.AddComponent<ShowWith>(w => w.target = gameplay.screen2);
        // The wanted creature's name on the sign's ribbon plate (0.93 units under the sign's middle), at least 16 px
        // high in a 540 × 960 window.
        var needsName = UiKit.Text(e, panel, "NeedsName", "", 32, UiKit.Centre, new Vector2(368, -102), new Vector2(150, 42));
        needsName.GameObject.AddComponent<RequiredCreatureName>();
        needsName.GameObject.AddComponent<ShowWith>(w => w.target = gameplay.screen2);

        var hints = UiKit.Stretch(e, panel, "Hints");
        GameObject Hint(string name, string picture, string text)
        {
            var img = UiKit.Image(e, hints.Transform, name, picture, UiKit.Centre, new Vector2(0, 180), new Vector2(820, 300));
            UiKit.Text(e, img.Transform, "Text", text, 48, UiKit.Centre, new Vector2(100, 14), new Vector2(520, 220), UiKit.Ink, outline: Colour.Clear);
            img.GameObject.AddComponent<Dialog>(d => d.disableTime = 2f);
            img.GameObject.SetActive(false);
            return img.GameObject;
        }
        var miss = Hint("MissDialog", ArtNames.HintMiss, "Not quite! The colour doesn't match yet.");
        miss.AddComponent<ColourHint>(h => h.text = miss.Transform.Find("Text")!.GameObject.GetComponent<Text>());
        var pourMore = Hint("PourMoreDialog", ArtNames.HintPourMore, "Pour more potion up to the line first.");
        var overflow = Hint("OverflowDialog", ArtNames.HintOverflow, "Oh no! The pot overflowed.");
        var match = Hint("MatchDialog", ArtNames.HintMatch, "Perfect match!");
        panel.GameObject.AddComponent<DialogManager>(d => { d.miss = miss; d.pourPotion = pourMore; d.outOfFlow = overflow; d.matchPotion = match; });
        return (left, right, test, reference, hints);
    }
}
