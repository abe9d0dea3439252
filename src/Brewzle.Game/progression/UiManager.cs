/*
 * Switches a level scene between its menu and its play view by toggling two pairs of objects, and
 * holds references that other components reach through the static instane. Awake publishes the
 * component there, so code that runs earlier finds null. Start_ picks the first view from the
 * stored "Restart" flag, and Play moves from the menu to the level. The remaining button handlers
 * open a link or the share sheet and leave the view alone.
 */
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The screen switcher of the level scenes and the references through which others reach the popups.</summary>
public sealed class UiManager : Component
{
    public static UiManager? instane;
    public SpinWheelScreen? spinWheelScreen;
    public GetMoreCoin? getMoreCoin;
    public SuccessPopUp? successPopUp;
    public GameObject? failPopUp;
    public GameObject? gamePlayPanel;
    public GameObject? gamePlayScreen;
    public GameObject? mainScreen;
    public GameObject? menuPanel;
    public RectTransform? gameplayCanvas;
    public Button? potionTestButton;
    public CurrencyManager? currencyManager;

    /// <summary>
    /// Registered once, before the first use of the type, so a statics reset drops the reference to
    /// the old scene's component.
    /// </summary>
    static UiManager() => GameStatics.OnReset(() => instane = null);

    /// <summary>
    /// The last component to wake wins, so a newly loaded scene's manager replaces the earlier one.
    /// </summary>
    protected override void Awake() => instane = this;

    public void MenuScreen(bool state)
    {
        mainScreen?.SetActive(state);
        menuPanel?.SetActive(state);
    }

    public void GamePlayScreen(bool state)
    {
        gamePlayPanel?.SetActive(state);
        gamePlayScreen?.SetActive(state);
    }

    public void Play()
    {
        FadeEffect.instance?.FadeOut();
        AudioManager.AM?.PlayClip(ClipType.Click);
        GamePlayScreen(true);
        MenuScreen(false);
        // the menu does not show again in this visit of the scene
        Scenes.GameAssets.LetGo(Engine, Scenes.LevelScene.MenuOnlyPictures(Scenes.LevelScene.ChosenPot(Engine.Prefs)));
    }

    public void MoreGame()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        LinkToast.Open(Engine, Constant.AndroidMoreGame);
    }

    public void SocialPage()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        LinkToast.Open(Engine, Constant.SocialPageLink);
    }

    public void Share()
    {
        // A missing key and a stored empty string both end in the toast below.
        var text = Engine.Prefs.GetString(Constant.RateURL, "");
        if (string.IsNullOrEmpty(text))
        {
            // Nothing to share: the share sheet does not open, and the player is told why.
            Toast.Say(Engine, NothingToShareTitle, NothingToShareBody);
            return;
        }
        Engine.Services.Share.Share(new ShareRequest(text, null, null));
    }

    public const string NothingToShareTitle = "Nothing to share yet";
    public const string NothingToShareBody = "The game's store link comes with its online settings. Try again later.";

    public void Start_()
    {
        if (Engine.Prefs.GetInt("Restart", 0) == 1)
        {
            // The flag is used up before the switch, so a restart skips the menu once and the next
            // Start_ shows it again. A missing flag reads as 0 and shows the menu.
            Engine.Prefs.SetInt("Restart", 0);
            MenuScreen(false);
            GamePlayScreen(true);
        }
        else
        {
            GamePlayScreen(false);
            MenuScreen(true);
        }
    }
}
