using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The outcome scene: the zombie, the teleport, then the cure or the zombie's death, then the popup.</summary>
public sealed class FinalScreen : Component
{
    public GameObject? human, zombie, telepotParticle, smokeParticle;
    public bool canLive;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartRoutine(InitScreen());
    }

    public IEnumerator<Wait> InitScreen()
    {
        zombie?.SetActive(true);
        yield return Wait.Seconds(4f);
        telepotParticle?.SetActive(true);
        AudioManager.AM?.PlayClip(ClipType.ZombieScream);
        yield return Wait.Seconds(2f);
        bool success = Gameplay.instance?.gameState == GameState.Success;
        if (success || canLive)
        {
            zombie?.SetActive(false);
            smokeParticle?.SetActive(true);
            human?.SetActive(true);
            AudioManager.AM?.PlayClip(ClipType.Success);
        }
        else AudioManager.AM?.PlayClip(ClipType.DyingZombie);
        yield return Wait.Seconds(2f);
        var ui = UiManager.instane;
        if (success) ui?.successPopUp?.GameObject.SetActive(true);
        else ui?.failPopUp?.SetActive(true);
    }
}

/// <summary>A burst whose particles start in a given colour and darken to black over their life.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleBurst? myParticleSystem;
    public Gradient? colorModule;
    public Gradient? ourGradient;

    public void SetParticleColor(Colour colorVaue)
    {
        GameObject.SetActive(true);
        if (myParticleSystem == null) return;
        colorModule = myParticleSystem.ColorOverLifetime;
        ourGradient = new Gradient(
            new[] { new GradientColorKey(colorVaue, 0f), new GradientColorKey(Colour.Black, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        myParticleSystem.ColorOverLifetime = ourGradient;
        myParticleSystem.Play();
    }
}

public enum ObjectType : int
{
    None = 0, FirstPotion = 1, SecondPotion = 2, PotionMixture = 3, BodyPart = 4, RequiredPotion = 5, ColorCode = 6,
    FirstPotionPersontage = 7, SecondPotionPersontage = 8,
}

public enum ActionOn : int { None = 0, ImageColor = 1, Sprite = 2, SpriteColor = 3, CodeText = 4 }

/// <summary>Shows one value of the running level on its own object, shortly after the level starts.</summary>
public sealed class InitObject : Component
{
    public ObjectType objectType;
    public ActionOn actionOn;
    public float delayInInit = 0.1f;
    public Colour requiredColor;
    public Sprite? requiredSprite;
    public string requiredString = "";

    protected override void Start() => Invoke(nameof(GetValue), delayInInit);

    public void GetValue()
    {
        var gp = Gameplay.instance;
        if (gp != null)
        {
            switch (objectType)
            {
                case ObjectType.FirstPotion: requiredColor = gp.potion[0].potionColor; break;
                case ObjectType.SecondPotion: requiredColor = gp.potion[1].potionColor; break;
                case ObjectType.PotionMixture: requiredColor = gp.requiredPotionMixture; break;
                case ObjectType.BodyPart: requiredSprite = gp.animalManager?.requiredCreature; break;
                case ObjectType.RequiredPotion: requiredColor = gp.animalManager?.colorWithCreature ?? requiredColor; break;
                case ObjectType.ColorCode: requiredString = HexCode(gp.requiredPotionMixture); break;
            }
        }
        SetValue();
    }

    public void SetValue()
    {
        switch (actionOn)
        {
            case ActionOn.ImageColor:
                if (GetComponent<Image>() is { } img) img.Color = requiredColor;
                break;
            case ActionOn.Sprite:
                if (GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = requiredSprite;
                break;
            case ActionOn.SpriteColor:
                if (GetComponent<SpriteRenderer>() is { } sr2) sr2.Color = requiredColor;
                break;
            case ActionOn.CodeText:
                if (GetComponent<Text>() is { } t) t.Value = requiredString;
                break;
        }
    }

    /// <summary>RRGGBB in upper-case hex: each channel × 255, rounded half to even, clamped to 0..255.</summary>
    public static string HexCode(Colour c)
    {
        static int B(float v) => Math.Clamp((int)Math.Round(v * 255.0, MidpointRounding.ToEven), 0, 255);
        return $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}";
    }
}
