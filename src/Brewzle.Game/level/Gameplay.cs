/*
 * Runs one level through flags shared by its methods. Start reads the level number and has
 * PotionManager choose the colours, then Update re-blends the pot's colour each frame while canDo
 * holds. TestPotion scores that blend and, if it is close enough, starts NextBubble, which sets
 * isPotionBlended and swaps screen1 for screen2. MixtureAfterAnimal later stops the blending,
 * fixes the result and starts EnableEnv, while OutOfFlow leads to the fail popup if the liquid
 * overflows before a test has passed. Other components reach the level through the static instance
 * set in Awake.
 */
using System.Numerics;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game;

public enum GameState : int { None = 0, Fail = 1, Success = 2 }

/// <summary>One potion of a level: its label, its spawner and (from level start) its colour.</summary>
public struct Potion
{
    public string potionNumber;
    public Rillo_Spawner potionSpawner;
    public Colour potionColor;
}

/// <summary>
/// The controller of one level: chooses the colours, blends the pot's colour from the two spawners' counts every
/// frame, runs the potion test, moves from the pouring stage to the creature stage, takes the dropped creature and
/// hands over to the outcome scene, or after an overflow to the fail popup.
/// </summary>
public sealed class Gameplay : Component
{
    private static readonly Colour s_matchGreen = new(134 / 255f, 221 / 255f, 56 / 255f, 1f);

    public static Gameplay? instance;
    public GameState gameState = GameState.None;
    /// <summary>
    /// Order matters: entry 0 is the first potion and entry 1 the second for PotionManager, for
    /// InitObject and for the meaning of index.
    /// </summary>
    public Potion[] potion = new Potion[2];
    public PotionManager? potionManager;
    public AnimalManager? animalManager;
    public FinalScreen? finalScreen;
    public GameObject? cameraHolder;
    public GameObject? screen1;
    public GameObject? screen2;
    public Colour requiredPotionMixture;
    public Colour blendedColor;
    public GameObject? firstBubble;
    public bool canDo = true;
    private bool isPotionOverFlow;
    private bool isPotionBlended;
    public int colorDifference;
    public GameObject? partyPop;
    public ParticleEffect? particleEffect;
    public int levelNumber;
    public int activeDrops;
    public bool canTest;
    private int index;

    public bool IsPotionOverFlow => isPotionOverFlow;
    public bool IsPotionBlended => isPotionBlended;
    public int Index => index;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Must be set before InitColor, because PotionManager reads it through instance to pick
        // the level's row of colours.
        levelNumber = StoredProgress.Level(Engine.Prefs);
        string n = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InitCloudServices.CloudEvent("LevelStart", "LevelNumber", n);
        AnalyticsManager.LogProgress(ProgressEvent.Started, n);
        SocialAnalytics.SocialLevelEvent(SocialEvent.Start, levelNumber);
        FadeEffect.instance?.FadeOut();
        InitColor();
    }

    public void InitColor()
    {
        if (potionManager == null) { Log.Error("Gameplay: no PotionManager"); return; }
        potionManager.SetPotionColor(ref potion[0].potionColor, ref potion[1].potionColor, ref requiredPotionMixture);
        for (int i = 0; i < potion.Length; i++)
            if (potion[i].potionSpawner != null) potion[i].potionSpawner.FillColor_ = potion[i].potionColor;
    }

    protected override void Update()
    {
        // Once a creature has landed canDo is false, so the colour set by MixtureAfterAnimal is
        // not overwritten by a new blend. A missing spawner below counts as zero drops.
        if (!canDo || potionManager == null) return;
        int first = potion[0].potionSpawner?.metaball.Count ?? 0;
        int second = potion[1].potionSpawner?.metaball.Count ?? 0;
        // With 30 drops of the first potion and 10 of the second, the result lies 0.75 of the way
        // from the second colour to the first, and index becomes 1.
        blendedColor = potionManager.BlendColor(potion[0].potionColor, first, potion[1].potionColor, second, ref index);
    }

    /// <summary>The potion test button.</summary>
    public void TestPotion()
    {
        if (canTest)
        {
            if (potionManager == null) return;
            // The cast drops the fraction, so a mean difference of 4.7 becomes 4. A miss comes
            // back as -1, which no real difference can equal because they are built from absolute
            // values.
            int d = (int)potionManager.GetColorDifference(blendedColor, requiredPotionMixture);
            colorDifference = d;
            if (d == -1)
            {
                DialogManager.instance?.miss?.SetActive(true);
                AudioManager.AM?.PlayClip(ClipType.Buzzer);
            }
            else
            {
                // Here d runs from 0 to 4, so the field ends up as a score from 96 to 100; after a
                // miss it keeps -1.
                colorDifference = 100 - d;
                StartRoutine(NextBubble());
            }
        }
        else
        {
            // After an overflow the press is ignored, as asking for more potion would clash with
            // the fail popup that is on its way.
            if (isPotionOverFlow) return;
            DialogManager.instance?.pourPotion?.SetActive(true);
            AudioManager.AM?.PlayClip(ClipType.Buzzer);
        }
    }

    public IEnumerator<Wait> NextBubble()
    {
        // Set before the first wait, so an overflow during these two seconds makes OutOfFlow leave
        // at once and cannot fail a level that has passed its test.
        isPotionBlended = true;
        var testButton = UiManager.instane?.potionTestButton;
        if (testButton != null) testButton.GameObject.SetActive(false);
        AnimationManager.AnimM?.PotionButtonState(false);
        partyPop?.SetActive(true);
        AudioManager.AM?.PlayClip(ClipType.Balloon);
        yield return Wait.Seconds(2f);
        if (isPotionOverFlow) yield break;
        FadeEffect.instance?.FadeOut();
        screen1?.SetActive(false);
        screen2?.SetActive(true);
        if (cameraHolder != null) cameraHolder.Transform.Position = new Vector3(0f, -1.5f, -10f);
    }

    /// <summary>A creature has landed and decided the level's outcome.</summary>
    public bool OutcomeDecided { get; private set; }

    /// <summary>Called by the dropped creature when it touches the liquid. The first landing decides the outcome.</summary>
    public void MixtureAfterAnimal(string animalName, Vector3 pos)
    {
        if (OutcomeDecided)
        {
            Log.Info($"{animalName} landed after the outcome was decided: it changes nothing");
            return;
        }
        OutcomeDecided = true;
        // The match can be true only when animalManager exists, which the null-forgiving access
        // below relies on. With no required creature, no name matches.
        bool match = animalManager?.requiredCreature != null && animalName == animalManager.requiredCreature.Name;
        canDo = false;
        if (match)
        {
            gameState = GameState.Success;
            blendedColor = animalManager!.colorWithCreature;
            if (particleEffect != null)
            {
                particleEffect.Transform.Position = pos;
                particleEffect.SetParticleColor(s_matchGreen);
            }
        }
        else
        {
            blendedColor = Colour.Black;
            if (particleEffect != null)
            {
                particleEffect.Transform.Position = pos;
                particleEffect.SetParticleColor(Colour.Black);
            }
        }
        StartRoutine(EnableEnv());
    }

    public IEnumerator<Wait> EnableEnv()
    {
        yield return Wait.Seconds(2f);
        // The loop variable is a copy of the struct, but the spawner inside it is a reference, so
        // the call reaches the real spawner.
        foreach (var p in potion) p.potionSpawner?.DisableParticles();
        UiManager.instane?.GamePlayScreen(false);
        finalScreen?.GameObject.SetActive(true);
        FadeEffect.instance?.FadeOut();
    }

    /// <summary>Liquid reached the overflow sensor (started there on its first drop).</summary>
    public IEnumerator<Wait> OutOfFlow()
    {
        if (isPotionBlended) yield break;
        // With this cleared and the overflow flag set, TestPotion does nothing on further presses.
        canTest = false;
        isPotionOverFlow = true;
        DialogManager.instance?.OutOfFlow();
        yield return Wait.Seconds(2f);
        UiManager.instane?.failPopUp?.SetActive(true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // PotionManager reads this key when it decides between replaying the stored colours and
        // ratio and choosing new ones.
        if (!focused) Engine.Prefs.SetInt(Constant.Data, 1);
    }
}
