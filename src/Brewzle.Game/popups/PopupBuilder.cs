using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// A popup's builder: the pictures it draws, declared up front so a scene that builds it makes them ready while it
/// loads, and the build itself. A new popup is one builder and its behaviour; Esc reaches it through the
/// <see cref="Popup"/> its card carries.
/// </summary>
public abstract class PopupBuilder
{
    /// <summary>Every picture the popup draws.</summary>
    public abstract IEnumerable<string> Pictures { get; }

    /// <summary>Builds the popup under <paramref name="canvas"/>; returns its root.</summary>
    public abstract GameObject BuildRoot(Engine e, Transform canvas);
}

/// <summary>A popup's builder that hands back the popup's behaviour.</summary>
public abstract class PopupBuilder<T> : PopupBuilder where T : Component
{
    public abstract T Build(Engine e, Transform canvas);
    public sealed override GameObject BuildRoot(Engine e, Transform canvas) => Build(e, canvas).GameObject;
}

/// <summary>The recipe every popup is built on: a dimmed full-screen layer that takes presses, a card in the middle.</summary>
/// <remarks>The dialog pictures carry their title ribbon and emblem in the top third; the body starts below the divider.</remarks>
public static class PopupCard
{
    public static readonly Colour Dim = new(0.05f, 0.02f, 0.1f, 0.72f);

    /// <summary>
    /// Builds the popup's root named <paramref name="name"/> (inactive unless <paramref name="active"/>), its dimmer and
    /// its card, which grows in when shown and out on "DisablePopUp"; the root carries the <see cref="Popup"/> that
    /// Esc asks, not dismissable until the caller gives it its close.
    /// </summary>
    public static (GameObject root, Image dialog, Animator animator, Popup popup) Build(Engine e, Transform canvas, string name, string dialogPicture,
        Colour? dim = null, Vector2? dialogPosition = null, Vector2? dialogSize = null, bool active = false)
    {
        var root = UiKit.Stretch(e, canvas, name);
        UiKit.Fill(e, root.Transform, "Dim", dim ?? Dim, raycast: true);
        var dialog = UiKit.Image(e, root.Transform, "Dialog", dialogPicture, UiKit.Centre, dialogPosition ?? new Vector2(0, 40), dialogSize ?? new Vector2(900, 1100));
        var animator = dialog.GameObject.AddComponent<Animator>();
        animator.EntryClip = AnimationClips.PopIn();
        animator.AddTrigger("DisablePopUp", AnimationClips.PopOut());
        var popup = root.AddComponent<Popup>(p => p.dismissable = false);
        root.SetActive(active);
        return (root, dialog, animator, popup);
    }
}
