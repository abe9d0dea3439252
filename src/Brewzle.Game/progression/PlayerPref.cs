/*
 * Writes one preset value to the stored settings when its control fires. SetPlayerPref picks the
 * store call by data type and, for the two number types, parses the configured text first. Text
 * that fails to parse is logged and leaves the stored value as it was; a type of None writes and
 * logs nothing.
 */
using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

public enum DataType : int { None = 0, int_ = 1, float_ = 2, string_ = 3 }

/// <summary>One stored setting configured in the scene.</summary>
public struct PrefSetting
{
    public string playerPref_Tag;
    public string playerPref_Value;
    public DataType dataType;
}

/// <summary>Writes the stored setting configured in its <see cref="prefSetting"/>; bound to a control in the scene.</summary>
public sealed class PlayerPref : Component
{
    public PrefSetting prefSetting;

    public void SetPlayerPref()
    {
        var s = prefSetting;
        var key = s.playerPref_Tag ?? "";
        var text = s.playerPref_Value ?? "";
        switch (s.dataType)
        {
            case DataType.int_:
                // Whole numbers only: " -5 " passes, while "1.0" and "3000000000" (beyond int) are
                // refused.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var i))
                    Engine.Prefs.SetInt(key, i);
                else Log.Error($"PlayerPref '{key}': '{text}' is not an integer; nothing stored");
                break;
            case DataType.float_:
                // IsFinite turns away "NaN" and "1e99", which overflows to infinity.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
                    Engine.Prefs.SetFloat(key, f);
                else Log.Error($"PlayerPref '{key}': '{text}' is not a number; nothing stored");
                break;
            case DataType.string_:
                Engine.Prefs.SetString(key, text);
                break;
        }
    }
}
