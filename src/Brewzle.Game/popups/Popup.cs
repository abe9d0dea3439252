using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// On the root of every popup: how the popup closes and whether the player may dismiss it (Esc). The close is the
/// popup's own, the one its close button runs. A popup that must be answered (consent, a result, a guide) is not
/// dismissable; one that may refuse for a while (a reward being paid) says so through <see cref="canDismiss"/>.
/// A popup that opens comes to the front of its canvas, over the popups opened before it.
/// </summary>
public sealed class Popup : Component
{
    /// <summary>The popup's own close.</summary>
    public Action? close;
    /// <summary>Whether Esc may close the popup at all.</summary>
    public bool dismissable = true;
    /// <summary>Asked each time: false while the popup refuses to close (e.g. while it pays).</summary>
    public Func<bool>? canDismiss;

    public bool CanDismiss => dismissable && close != null && (canDismiss?.Invoke() ?? true);

    protected override void OnEnable() => Transform.SetAsLastSibling();

    /// <summary>Closes the popup if it may be dismissed now; true when it was asked to close.</summary>
    public bool Dismiss()
    {
        if (!CanDismiss) return false;
        close!();
        return true;
    }

    /// <summary>The open popup drawn on top of the others (the last active one of the topmost canvas), or null.</summary>
    public static Popup? Topmost(Engine e)
    {
        var canvases = e.Ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var popup = TopmostUnder(canvases[c].Transform);
            if (popup != null) return popup;
        }
        return null;
    }

    private static Popup? TopmostUnder(Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            if (child.GetComponent<Popup>() is { IsActiveAndEnabled: true } p) return p;
        }
        return null;
    }
}
