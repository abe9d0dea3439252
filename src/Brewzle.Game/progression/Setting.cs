using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The sound, vibration and colour codes switches of a settings panel. Each is a stored flag shown by its switch's
/// picture (sound and vibration by an on/off icon too); sound off silences the whole game through the global volume,
/// and the colour codes assist (off unless switched on) shows the pot's colour code and how close it is while pouring. Every scene makes one panel of
/// its own with no pictures before anything else, so the stored sound setting holds before the scene's first sound.
/// </summary>
public sealed class Setting : Component
{
    public Image? vibrationIcon;
    public Sprite?[] vibrationIconSprite = new Sprite?[2];
    public Image? soundIcon;
    public Sprite?[] soundIconSprite = new Sprite?[2];
    public static int soundState = 1;
    public static int vibrationState;

    /// <summary>The two switches' pictures, showing their state as the icons do.</summary>
    public Image? soundToggle;
    public Image? vibrationToggle;
    public Image? colourCodesToggle;
    /// <summary>Index 0: off, index 1: on.</summary>
    public Sprite?[] toggleSprite = new Sprite?[2];

    /// <summary>Goes up each time a panel switches the colour codes assist: a reader that keeps the setting reads it again.</summary>
    public static int colourCodesChanges;

    static Setting() => GameStatics.OnReset(() => { soundState = 1; vibrationState = 0; colourCodesChanges = 0; });

    /// <summary>Shown and applied as the panel is made (before the scene's first sounds), and again when it starts.</summary>
    protected override void Awake() => InitSettings();

    protected override void Start() => InitSettings();

    public void InitSettings()
    {
        InitSound();
        InitVibration();
        InitColourCodes();
    }

    /// <summary>Whether the colour codes assist is on.</summary>
    public static bool ColourCodes(IPrefs prefs) => prefs.GetInt(Constant.ColourCodes, 0) == 1;

    public void InitColourCodes() => Show(colourCodesToggle, toggleSprite, ColourCodes(Engine.Prefs) ? 1 : 0);

    public void SetColourCodes()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        bool on = !ColourCodes(Engine.Prefs);
        Engine.Prefs.SetInt(Constant.ColourCodes, on ? 1 : 0);
        colourCodesChanges++;
        Log.Info($"Colour codes {(on ? "on" : "off")}");
        // Every panel of the scene shows the new state (the menu's and the pause popup's).
        foreach (var panel in Engine.FindObjectsOfType<Setting>(includeInactive: true)) panel.InitColourCodes();
    }

    public void InitSound()
    {
        soundState = Flag(Engine.Prefs.GetInt(Constant.SoundVolume, 1));
        Show(soundIcon, soundIconSprite, soundState);
        Show(soundToggle, toggleSprite, soundState);
        Engine.Audio.GlobalVolume = soundState;
    }

    public void InitVibration()
    {
        vibrationState = Flag(Engine.Prefs.GetInt(Constant.Vibration, 1));
        Show(vibrationIcon, vibrationIconSprite, vibrationState);
        Show(vibrationToggle, toggleSprite, vibrationState);
    }

    public void SetSound()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        soundState = BooleanParser.NotBool(soundState);
        Engine.Prefs.SetInt(Constant.SoundVolume, soundState);
        InitSound();
    }

    public void SetVibration()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        vibrationState = BooleanParser.NotBool(vibrationState);
        Engine.Prefs.SetInt(Constant.Vibration, vibrationState);
        if (vibrationState == 1) Vibration.Vibrate(500);
        InitVibration();
    }

    private static void Show(Image? image, Sprite?[] sprites, int state)
    {
        if (image != null && state < sprites.Length && sprites[state] != null) image.Sprite = sprites[state];
    }

    /// <summary>Stored flags index the icon arrays; anything but 1 counts as off.</summary>
    private static int Flag(int stored) => stored == 1 ? 1 : 0;
}
