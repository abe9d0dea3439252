using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The two guides: the tutorial level's gameplay guide and the menu's paged guide.</summary>
public static class Guide
{
    public static readonly string[] GameplayTexts =
    {
        "Hold the glowing button to pour the potion!",
        "This is the colour to brew. Keep an eye on it!",
        "The pot is full. Tap TEST to check your potion!",
        "Drag the creature the zombie needs into the pot!",
    };

    public static readonly string[] MenuTexts =
    {
        "Welcome to the witch's lab, apprentice!",
        "Every level gives you two potions to pour.",
        "Hold a bottle's button to pour it into the pot.",
        "This is the colour the zombie's cure needs.",
        "Mix it from the two potions, in the right share.",
        "Test the brew, then drop in the right creature.",
        "Ready? Let's brew!",
    };

    /// <summary>Pictures the tutorial level's guide draws.</summary>
    public static readonly string[] GameplayPictures = { ArtNames.GuidePanel, ArtNames.GuideHand, ArtNames.GuideHandDrag, ArtNames.GuideGlow };

    /// <summary>The guided pour button's glow: it breathes in and out, its halo swelling a little as it brightens.</summary>
    public static AnimationClip GlowPulse() => new("GlowPulse", 1.1f, static (a, p) =>
    {
        float k = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * p);
        a.SetOpacity(0.45f + 0.55f * k);
        a.SetScale(0.97f + 0.06f * k);
    }, loop: true);

    /// <summary>Pictures the menu's guide draws.</summary>
    public static readonly string[] MenuPictures =
    {
        ArtNames.GuidePanel, ArtNames.ButtonBlue, ArtNames.IconNext, ArtNames.ButtonGreen, ArtNames.IconPlay,
        ArtNames.ReferenceFrame, ArtNames.ReferenceFill, ArtNames.GuideHand,
    };

    public static GameplayGuide BuildGameplayGuide(Engine e, Shell shell, LevelParts level)
    {
        var host = UiKit.Stretch(e, shell.Canvas.Transform, "GameplayGuide");
        // Below the spouts while pouring; after its move up in the drag step it sits between the table and the pot.
        var panel = UiKit.Node(e, host.Transform, "GuidePanel", UiKit.Centre, new Vector2(0, 62), new Vector2(900, 160));
        // The panel's picture is the text's frame: the guide hides the frame while the panel moves up, so no empty
        // panel shows, and the frame pops in again with its next text.
        var frame = UiKit.Image(e, panel.Transform, "TextFrame", ArtNames.GuidePanel, UiKit.Centre, Vector2.Zero, new Vector2(900, 160));
        frame.GameObject.AddComponent<Animator>(a => a.EntryClip = AnimationClips.PopIn(0.3f));
        // Clear of the hat in the top-left corner and the sparkles in the top-right one.
        var text = UiKit.Text(e, frame.Transform, "Statement", GameplayTexts[0], 42, UiKit.Centre, new Vector2(0, -4), new Vector2(700, 140), UiKit.Cream);
        text.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.02f; b.speed = 2f; });
        // The guide's pointer at a pour button: the button glows, and a hand points at it. The guide shows and hides
        // the two together.
        GameObject Hand(string name, Button target, bool mirror)
        {
            var pointer = UiKit.Stretch(e, target.Transform, name);
            var size = ((RectTransform)target.Transform).Size * (416f / 260f);
            var glow = UiKit.Image(e, pointer.Transform, "Glow", ArtNames.GuideGlow, UiKit.Centre, Vector2.Zero, size);
            glow.GameObject.AddComponent<Animator>(a => a.EntryClip = GlowPulse());
            var hand = UiKit.Image(e, pointer.Transform, "Hand", ArtNames.GuideHand, UiKit.Centre, new Vector2(mirror ? -40 : 40, 120), new Vector2(200, 220));
            if (mirror) hand.Transform.LocalScale = new Vector3(-1, 1, 1);
            hand.GameObject.AddComponent<MotionEffect>(m => { m.range = 18f; m.speed = 3f; m.direction = new Vector3(0, 1, 0); });
            pointer.SetActive(false);
            return pointer;
        }
        var rightHand = Hand("RightHand", level.RightButton, mirror: true);
        var leftHand = Hand("LeftHand", level.LeftButton, mirror: false);
        level.ReferencePicture.AddComponent<BreathEffect>(b => { b.range = 0.05f; b.speed = 2.5f; });

        // The demonstrating hand of the drag step moves in the world, with the creatures; its picture is drawn on the
        // canvas over it, above the guide's panel that the hand's path crosses.
        var dragHand = e.CreateObject("DragHand", level.GamePlay.Transform);
        dragHand.SetActive(false);
        var dragPicture = UiKit.Image(e, host.Transform, "DragHandPicture", ArtNames.GuideHandDrag, Vector2.Zero, Vector2.Zero, new Vector2(200, 220));
        dragPicture.RectTransform.Pivot = ArtLibrary.Spec(ArtNames.GuideHandDrag)?.Pivot ?? new Vector2(0.5f, 0.5f);
        dragPicture.GameObject.AddComponent<UiOverWorld>(f => f.target = dragHand);
        var startPos = e.CreateObject("DragTarget", level.GamePlay.Transform);
        startPos.Transform.Position = new Vector3(0.3f, LevelBuilder.PotY + level.Pot.RimHeight + 1.2f, 0);

        return host.AddComponent<GameplayGuide>(g =>
        {
            g.statement = GameplayTexts;
            g.txtStatement = text;
            g.panel = panel;
            g.rightspawaner = level.RightSpawner;
            g.leftspawaner = level.LeftSpawner;
            g.rightHand = rightHand;
            g.leftHand = leftHand;
            g.rightButton = (Image)level.RightButton.TargetGraphic!;
            g.leftButton = (Image)level.LeftButton.TargetGraphic!;
            g.referenceImage = level.ReferencePicture;
            g.testbutton = level.TestButton.GameObject;
            g.animalManager = level.AnimalManager;
            g.startPos = startPos;
            g.hand = dragHand;
        });
    }

    /// <summary>The menu's paged guide, shown on the first visit of the menu after the tutorial (level 2).</summary>
    /// <param name="hidden">Menu pieces the guide hides while it runs (it brings its own next and play buttons).</param>
    public static GuideScreen BuildMenuGuide(Engine e, Shell shell, GameObject menuPanel, params GameObject[] hidden)
    {
        var root = UiKit.Stretch(e, shell.PopupCanvas.Transform, "MenuGuide");
        UiKit.Fill(e, root.Transform, "Dim", new Colour(0.05f, 0.02f, 0.1f, 0.6f), raycast: true);
        var panel = UiKit.Image(e, root.Transform, "GuidePanel", ArtNames.GuidePanel, UiKit.Centre, new Vector2(0, -420), new Vector2(900, 300));
        panel.Transform.LocalScale = Vector3.Zero;
        var text = UiKit.Text(e, panel.Transform, "Statement", "", 50, UiKit.Centre, new Vector2(0, 0), new Vector2(720, 220), UiKit.Cream);
        var guide = root.AddComponent<GuideScreen>();
        // The guide runs to its end: Esc does not close it.
        root.AddComponent<Popup>(p => p.dismissable = false);
        var next = UiKit.Button(e, root.Transform, "GuideNextButton", ArtNames.ButtonBlue, UiKit.Centre, new Vector2(0, -700), new Vector2(360, 140), guide.ChangeText, ArtNames.IconNext, "Next", 56);
        next.OnClick.AddListener(guide.ClickSound);
        var play = UiKit.Button(e, root.Transform, "GuidePlayButton", ArtNames.ButtonGreen, UiKit.Centre, new Vector2(0, -700), new Vector2(420, 150), null, ArtNames.IconPlay, "Play", 64);
        play.OnClick.AddListener(() => { root.SetActive(false); UiManager.instane?.Play(); });
        play.GameObject.SetActive(false);
        var required = UiKit.Node(e, root.Transform, "RequiredPotionFrame", UiKit.Centre, new Vector2(0, 180), new Vector2(260, 260));
        // The colour over its frame: the frame's drop shadow would darken it.
        UiKit.Image(e, required.Transform, "Frame", ArtNames.ReferenceFrame, UiKit.Centre, Vector2.Zero, new Vector2(230, 230));
        var requiredPicture = UiKit.Image(e, required.Transform, "RequiredPotion", ArtNames.ReferenceFill, UiKit.Centre, Vector2.Zero, new Vector2(230, 230), Colour.Hex("#B88CFF"));
        requiredPicture.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.06f; b.speed = 2.5f; });
        required.SetActive(false);
        var formula = UiKit.Node(e, root.Transform, "PotionFormula", UiKit.Centre, new Vector2(0, -110), new Vector2(700, 200));
        UiKit.Image(e, formula.Transform, "A", ArtNames.ReferenceFill, UiKit.Centre, new Vector2(-230, 0), new Vector2(150, 150), Colour.Hex("#FF4F9E"));
        UiKit.Text(e, formula.Transform, "Plus", "+", 90, UiKit.Centre, new Vector2(-115, 0), new Vector2(80, 120), UiKit.Cream);
        UiKit.Image(e, formula.Transform, "B", ArtNames.ReferenceFill, UiKit.Centre, new Vector2(0, 0), new Vector2(150, 150), Colour.Hex("#5FE0FF"));
        UiKit.Text(e, formula.Transform, "Equals", "=", 90, UiKit.Centre, new Vector2(115, 0), new Vector2(80, 120), UiKit.Cream);
        UiKit.Image(e, formula.Transform, "C", ArtNames.ReferenceFill, UiKit.Centre, new Vector2(230, 0), new Vector2(150, 150), Colour.Hex("#B88CFF"));
        formula.AddComponent<BreathEffect>(b => { b.range = 0.04f; b.speed = 2f; });
        formula.SetActive(false);
        var hand = UiKit.Image(e, root.Transform, "GuideHand", ArtNames.GuideHand, UiKit.Centre, new Vector2(170, 60), new Vector2(200, 220));
        hand.GameObject.AddComponent<MotionEffect>(m => { m.range = 18f; m.speed = 3f; m.direction = new Vector3(0, 1, 0); });
        hand.GameObject.SetActive(false);
        guide.panel = panel.GameObject;
        guide.txtStatement = text;
        guide.btnNext = next;
        guide.statement = MenuTexts;
        guide.potionRequired = requiredPicture.GameObject;
        guide.potionFormula = formula;
        guide.playbutton = play.GameObject;
        guide.hand = hand.GameObject;
        guide.disableObject = hidden;
        root.SetActive(false);
        menuPanel.AddComponent<MenuGuideGate>(g => g.guide = root);
        return guide;
    }
}
