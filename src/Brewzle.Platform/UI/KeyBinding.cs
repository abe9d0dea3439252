namespace Brewzle.Platform;

/// <summary>
/// Keyboard shortcut of a <see cref="Button"/> (its own, or <see cref="Target"/>): pressing any bound key presses the
/// button (<see cref="Button.OnPress"/>), releasing the last one releases it (<see cref="Button.OnRelease"/>) and
/// clicks it (<see cref="Button.OnClick"/>). A key pressed and released between two frames does all three in one
/// frame. Keys act only while the button is active and interactable and no graphic that takes presses covers it (a
/// popup over it); a hold that began always ends with a release, without a click when something came to cover the
/// button meanwhile. Keys are read in frame step 1, after the pointer.
/// </summary>
public sealed class KeyBinding : Component
{
    private Key[] _keys = Array.Empty<Key>();
    private bool _held;
    private Button? _heldButton;

    /// <summary>The keys that act on the button.</summary>
    public Key[] Keys { get => _keys; set => _keys = value ?? Array.Empty<Key>(); }

    /// <summary>The button acted on; the button of this object when null.</summary>
    public Button? Target { get; set; }

    /// <summary>True while a bound key holds the button.</summary>
    public bool IsHeld => _held;

    internal override void EngineEnable() => Engine.Ui.keyBindings.Add(this);

    internal override void EngineDisable()
    {
        Engine.Ui.keyBindings.Remove(this);
        EndHold(click: false);
    }

    internal void Process(InputState input)
    {
        var keys = _keys;
        bool down = false, held = false;
        for (int i = 0; i < keys.Length; i++)
        {
            down |= input.GetKeyDown(keys[i]);
            held |= input.GetKey(keys[i]);
        }
        if (_held)
        {
            if (!held) EndHold(click: true);
            else if (_heldButton != null && Engine.Ui.IsCovered(_heldButton.GameObject)) EndHold(click: false);
            return;
        }
        if (!down) return;
        var b = Target ?? GetComponent<Button>();
        if (b == null || !b.Interactable || !b.IsActiveAndEnabled || Engine.Ui.IsCovered(b.GameObject)) return;
        if (!b.BeginHold(Button.KeyHold)) return;
        _held = true;
        _heldButton = b;
        if (!held) EndHold(click: true); // tapped between two frames
    }

    private void EndHold(bool click)
    {
        if (!_held) return;
        _held = false;
        var b = _heldButton;
        _heldButton = null;
        if (b == null) return;
        if (b.EndHold(Button.KeyHold) && click) b.Click();
    }
}

/// <summary>Keyboard questions for game code.</summary>
public static class KeyInput
{
    /// <summary>True while any of the keys is held.</summary>
    public static bool AnyKey(this InputState input, params ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys) if (input.GetKey(k)) return true;
        return false;
    }

    /// <summary>True in the frame any of the keys went down.</summary>
    public static bool AnyKeyDown(this InputState input, params ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys) if (input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>True in the frame any of the keys went up.</summary>
    public static bool AnyKeyUp(this InputState input, params ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys) if (input.GetKeyUp(k)) return true;
        return false;
    }

    /// <summary>Adds a <see cref="KeyBinding"/> with these keys to the button's object.</summary>
    public static KeyBinding BindKeys(this Button button, params Key[] keys) =>
        button.GameObject.AddComponent<KeyBinding>(k => k.Keys = keys);
}
