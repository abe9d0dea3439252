using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>One pot of the shop.</summary>
public struct Pot
{
    /// <summary>The pot's picture on its shop page.</summary>
    public Sprite? sprite;
    /// <summary>Price in coins.</summary>
    public int cost;
    /// <summary>Owned: from the start when set in the scene, else once bought.</summary>
    public bool isUnlock;
    /// <summary>The pot's name on its page.</summary>
    public string? title;
}

/// <summary>
/// The pot shop: pages through the pots (turned by the <see cref="PageSwiper"/>, which it follows while open), buys
/// the pot on show with coins and chooses an owned one, which then stands in the menu and in level play. Ownership
/// and the choice are stored: "Pot " and the index, "PotSelected".
/// </summary>
public sealed class Shop : Component
{
    /// <summary>Resource paths of the pots' objects, followed by the index: the menu's live pot, the level's pot.</summary>
    public const string MainMenuPotPath = "Pots/MainMenuPot/Pot ";
    public const string GamePlayPotPath = "Pots/GamePlayPot/Pot ";

    /// <summary>The price of the pot on show; its parent is the price tag.</summary>
    public Text? potCost;
    public Button? selectButton;
    public Button? buyButton;
    /// <summary>The page dots: child k stands for pot k; its first child is the dot's "current" mark.</summary>
    public Transform? circles;
    public GameObject? shopRoot;
    /// <summary>The shop's backdrop.</summary>
    public GameObject? worldScreen;
    public GameObject? mainMenuPotHolder;
    public GameObject? gamePlayPotHolder;
    /// <summary>The strip of pages (the page swiper's object): child 0 is the template, pot k's page child k + 1.</summary>
    public GameObject? shopPotHolder;
    /// <summary>Opens the shop on "EnablePopUp" and closes it on "DisablePopUp".</summary>
    public Animator? animator;
    public AudioClip? buyClip;
    public Pot[] pot = Array.Empty<Pot>();
    public int currentPot;
    public int previousPot;
    /// <summary>How far a bought pot's page shakes (reference pixels: 0.3 of a world unit).</summary>
    public float shakeStrength = 0.3f * ArtLibrary.ReferencePixelsPerUnit;

    private bool _open;

    /// <summary>The shop is open and follows the pages (from its opening until its close begins).</summary>
    public bool IsOpen => _open;

    /// <summary>The stored flag of pot <paramref name="index"/>: "Pot " and the index.</summary>
    public static string PotKey(int index) => "Pot " + index.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        InitPots();
        ChangePot(Engine.Prefs.GetInt(Constant.PotSelected, 0));
        CrearePotInGame();
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    public void InitPots()
    {
        for (int k = 0; k < pot.Length; k++)
            if (!pot[k].isUnlock) pot[k].isUnlock = BooleanParser.BoolParse(Engine.Prefs.GetInt(PotKey(k), 0));
    }

    /// <summary>Moves the shown pot by <paramref name="buttonValue"/> places (within the pots) and shows its price or select.</summary>
    public void ChangePot(int buttonValue)
    {
        if (pot.Length == 0) return;
        currentPot = (int)Math.Clamp((long)currentPot + buttonValue, 0, pot.Length - 1);
        if (potCost != null) potCost.Value = pot[currentPot].cost.ToString(CultureInfo.InvariantCulture);
        ShowOwnership(pot[currentPot].isUnlock);
        Prepare(currentPot);
        Mark(previousPot, false);
        Mark(currentPot, true);
        previousPot = currentPot;
    }

    /// <summary>Stands the shown pot in the menu and in level play, in place of the one there: each holder keeps one.</summary>
    public void CrearePotInGame()
    {
        Place(mainMenuPotHolder, MainMenuPotPath, new Vector3(0f, -1f, 0f));
        Place(gamePlayPotHolder, GamePlayPotPath, Vector3.Zero);
    }

    private void Place(GameObject? holder, string path, Vector3 local)
    {
        if (holder == null) return;
        // Every pot there goes, not only the first: two choices in one frame leave one pot too.
        var children = holder.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (!children[i].GameObject.IsDestroyed) Destroy(children[i].GameObject);
        var made = Engine.Resources.Instantiate(path + currentPot.ToString(CultureInfo.InvariantCulture), holder.Transform);
        if (made != null) made.Transform.LocalPosition = local;
    }

    /// <summary>Buys the pot on show when the balance covers its price; otherwise offers coins.</summary>
    public void Buy()
    {
        if (!Shows(out int k)) return;
        if (pot[k].isUnlock)
        {
            Log.Info($"Shop: pot {k} is already owned; nothing is bought");
            return;
        }
        var cm = CurrencyManager.CM;
        if (cm == null || cm.IsDestroyed)
        {
            Log.Error("Shop: there is no coin balance to pay from");
            return;
        }
        int cost = pot[k].cost;
        if (cm.totalCoin < cost)
        {
            var offer = UiManager.instane?.getMoreCoin;
            if (offer != null && !offer.IsDestroyed) offer.SetActive(true);
            else
            {
                long more = (long)cost - cm.totalCoin;
                Toast.Say(Engine, "Not enough coins", $"You need {more} more {(more == 1 ? "coin" : "coins")} for the {pot[k].title}.");
            }
            return;
        }
        pot[k].isUnlock = true;
        Engine.Prefs.SetInt(PotKey(k), 1);
        cm.UpdateCoin(-cost);
        ShowOwnership(true);
        Prepare(k);
        var page = PageOf(k);
        if (page != null)
        {
            PageSwiper.ShowLock(page, false);
            page.TweenShake(0.5f, shakeStrength, 10, 90f, snapping: false, fadeOut: true);
        }
        if (buyClip != null)
        {
            var cam = Camera.Main(Engine);
            Engine.Audio.PlayClipAtPoint(buyClip, cam?.Transform.Position ?? Vector3.Zero, 1f);
        }
        Log.Info($"Shop: bought pot {k} for {cost} coins");
    }

    /// <summary>Chooses the pot on show, if it is owned, and closes the shop.</summary>
    public void Select()
    {
        if (!Shows(out int k)) return;
        if (!pot[k].isUnlock)
        {
            // Only an owned pot can be chosen, whatever reached the select (its button is hidden then).
            Log.Info($"Shop: pot {k} is not owned; it cannot be selected");
            return;
        }
        CrearePotInGame();
        Engine.Prefs.SetInt(Constant.PotSelected, currentPot);
        Close();
    }

    /// <summary>The menu's shop button: opens the shop on the pot last on show.</summary>
    public void ShopEnable()
    {
        // Subscribed once however often the shop is opened: a double press during the fade must not move two pots.
        Unsubscribe();
        PageSwiper.OnSwpie += ChangePot;
        _open = true;
        CancelInvoke(nameof(DisableShop));
        FadeEffect.instance?.FadeOut();
        AudioManager.AM?.PlayClip(ClipType.Click);
        shopRoot?.SetActive(true);
        worldScreen?.SetActive(true);
        animator?.SetTrigger("EnablePopUp");
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        AudioManager.AM?.PlayClip(ClipType.Click);
        Unsubscribe();
        animator?.SetTrigger("DisablePopUp");
        Invoke(nameof(DisableShop), 1f);
    }

    public void DisableShop()
    {
        FadeEffect.instance?.FadeOut();
        Unsubscribe();
        _open = false;
        shopRoot?.SetActive(false);
        worldScreen?.SetActive(false);
    }

    private void Unsubscribe() => PageSwiper.OnSwpie -= ChangePot;

    /// <summary>
    /// Makes the pictures of an owned pot's objects off the main thread while its page shows, so that choosing it
    /// does not stall the close (a pot's pictures take a tenth of a second and more in a large window).
    /// </summary>
    private void Prepare(int k)
    {
        if (k < 0 || k >= pot.Length || !pot[k].isUnlock || !ArtLibrary.Contains(ArtNames.PotLevel(k))) return;
        _ = GameAssets.Art(Engine).WarmUpAsync(MenuLiquid.Pictures(k));
    }

    private bool Shows(out int k)
    {
        k = currentPot;
        return k >= 0 && k < pot.Length;
    }

    private void ShowOwnership(bool owned)
    {
        selectButton?.GameObject.SetActive(owned);
        buyButton?.GameObject.SetActive(!owned);
        potCost?.Transform.Parent?.GameObject.SetActive(!owned);
    }

    private void Mark(int k, bool on)
    {
        if (circles == null || k < 0 || k >= circles.ChildCount) return;
        var dot = circles.GetChild(k);
        if (dot.ChildCount > 0) dot.GetChild(0).GameObject.SetActive(on);
    }

    /// <summary>Pot <paramref name="k"/>'s page (child k + 1 of the strip), or null before the strip has its pages.</summary>
    public Transform? PageOf(int k)
    {
        var strip = shopPotHolder?.Transform;
        return strip != null && k + 1 < strip.ChildCount ? strip.GetChild(k + 1) : null;
    }
}
