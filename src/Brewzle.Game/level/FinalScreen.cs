using System.Numerics;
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
        else
        {
            AudioManager.AM?.PlayClip(ClipType.DyingZombie);
            CureFails();
        }
        yield return Wait.Seconds(2f);
        var ui = UiManager.instane;
        if (success) ui?.successPopUp?.GameObject.SetActive(true);
        else ui?.failPopUp?.SetActive(true);
    }

    /// <summary>Seconds the zombie shakes when the cure fails, and how far (world units).</summary>
    public const float ShakeSeconds = 1.4f, ShakeStrength = 0.3f;

    /// <summary>
    /// The cure does not take: the teleport's sparkle shrinks away and goes out, and the zombie, still a zombie,
    /// shakes as it groans.
    /// </summary>
    private void CureFails()
    {
        if (telepotParticle != null)
        {
            var teleport = telepotParticle;
            teleport.GetComponent<ParticleBurst>()?.Stop();
            teleport.Transform.TweenScale(Vector3.Zero, 0.35f).WhenDone(() => teleport.SetActive(false));
        }
        zombie?.Transform.TweenShake(ShakeSeconds, ShakeStrength, vibrato: 16);
    }
}

public enum ObjectType : int
{
    None = 0, FirstPotion = 1, SecondPotion = 2, PotionMixture = 3, BodyPart = 4, RequiredPotion = 5, ColorCode = 6,
    FirstPotionPersontage = 7, SecondPotionPersontage = 8,
}

public enum ActionOn : int { None = 0, ImageColor = 1, Sprite = 2, SpriteColor = 3, CodeText = 4 }
