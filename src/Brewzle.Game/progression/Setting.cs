using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The sound and vibration switches of the settings panel.</summary>
public sealed class Setting : Component
{
    public Image? vibrationIcon;
    public Sprite?[] vibrationIconSprite = new Sprite?[2];
    public Image? soundIcon;
    public Sprite?[] soundIconSprite = new Sprite?[2];
    public static int soundState = 1;
    public static int vibrationState;

    static Setting() => GameStatics.OnReset(() => { soundState = 1; vibrationState = 0; });

    protected override void Start() => InitSettings();

    public void InitSettings()
    {
        InitSound();
        InitVibration();
    }

    public void InitSound()
    {
        soundState = Flag(Engine.Prefs.GetInt(Constant.SoundVolume, 1));
        if (soundIcon != null && soundState < soundIconSprite.Length) soundIcon.Sprite = soundIconSprite[soundState];
        Engine.Audio.GlobalVolume = soundState;
    }

    public void InitVibration()
    {
        vibrationState = Flag(Engine.Prefs.GetInt(Constant.Vibration, 1));
        if (vibrationIcon != null && vibrationState < vibrationIconSprite.Length) vibrationIcon.Sprite = vibrationIconSprite[vibrationState];
    }

    public void SetSound()
    {
        soundState = BooleanParser.NotBool(soundState);
        Engine.Prefs.SetInt(Constant.SoundVolume, soundState);
        InitSound();
    }

    public void SetVibration()
    {
        vibrationState = BooleanParser.NotBool(vibrationState);
        Engine.Prefs.SetInt(Constant.Vibration, vibrationState);
        if (vibrationState == 1) Vibration.Vibrate(500);
        InitVibration();
    }

    /// <summary>Stored flags index the icon arrays; anything but 1 counts as off.</summary>
    private static int Flag(int stored) => stored == 1 ? 1 : 0;
}
