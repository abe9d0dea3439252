/*
 * After a short delay GetValue copies the value chosen by objectType from the running Gameplay
 * into a field, and SetValue writes the field chosen by actionOn to a component on the same
 * object. The two settings must agree, since a colour source paired with a text target would show
 * only the preset text. The static helpers turn a colour into hex digits.
 */
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Shows one value of the running level on its own object, shortly after the level starts.</summary>
public sealed class InitObject : Component
{
    public ObjectType objectType;
    public ActionOn actionOn;
    /// <summary>
    /// The wait gives Gameplay.Start time to choose the colours this object copies.
    /// </summary>
    public float delayInInit = 0.1f;
    public Colour requiredColor;
    public Sprite? requiredSprite;
    public string requiredString = "";

    protected override void Start() => Invoke(nameof(GetValue), delayInInit);

    public void GetValue()
    {
        // With no level running, the preset field values are applied instead.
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
        // For example, channels of 134, 221 and 56 out of 255 give 86DD38.
        int rgb = HexRgb(c);
        return $"{rgb >> 16:X2}{(rgb >> 8) & 0xFF:X2}{rgb & 0xFF:X2}";
    }

    /// <summary>The red, green and blue bytes <see cref="HexCode"/> writes, as 0xRRGGBB.</summary>
    public static int HexRgb(Colour c)
    {
        // A channel of 0.5 gives 127.5 and rounds to 128, while 1.2 gives 306 and is clamped to
        // 255. Without the clamp it would spill into the neighbouring channel's bits.
        static int B(float v) => Math.Clamp((int)Math.Round(v * 255.0, MidpointRounding.ToEven), 0, 255);
        return (B(c.r) << 16) | (B(c.g) << 8) | B(c.b);
    }
}
