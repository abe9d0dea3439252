/*
 * Builds UI objects under a parent transform and sets their anchors, size and look in reference
 * pixels. Node and Stretch make the bare rectangles; Image and Text put a graphic on a Node, and
 * Fill puts one on a Stretch. Button is composed from these: an Image that takes presses, with an
 * icon and a label as its children. The class keeps no changing state, so calls depend on one
 * another only through the parent passed in.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Small helpers that build the game's UI pieces out of pictures, texts and buttons.</summary>
public static class UiKit
{
    /// <summary>
    /// Text falls back to Cream for its letters and to Shadow for its outline, so changing either
    /// recolours every text built without its own colours.
    /// </summary>
    public static readonly Colour Cream = Colour.Hex("#FFF4DC");
    public static readonly Colour Ink = Colour.Hex("#2A1838");
    public static readonly Colour Gold = Colour.Hex("#FFC94A");
    public static readonly Colour Shadow = Colour.Hex("#1B102A");

    /// <summary>
    /// The cast throws for an object with a plain Transform, so call this only on objects made with
    /// CreateUiObject.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => (RectTransform)go.Transform;

    /// <summary>Natural size of a UI picture in reference pixels.</summary>
    public static Vector2 NaturalSize(string picture)
    {
        var spec = ArtLibrary.Spec(picture);
        // A picture without a spec gets a 100 by 100 box instead of failing.
        return spec == null ? new Vector2(100, 100) : new Vector2(spec.Width, spec.Height);
    }

    /// <summary>An empty UI object stretched over its parent.</summary>
    public static GameObject Stretch(Engine e, Transform parent, string name)
    {
        var go = e.CreateUiObject(name, parent);
        var rt = go.Rect();
        // The anchors sit on the parent's opposite corners, so a zero SizeDelta means exactly the
        // parent's size and the rectangle follows it when it changes.
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return go;
    }

    /// <summary>An empty UI object of a size, anchored at <paramref name="anchor"/> (0..1 of the parent) and placed at <paramref name="pos"/> from it.</summary>
    public static GameObject Node(Engine e, Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = e.CreateUiObject(name, parent);
        var rt = go.Rect();
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    /// <summary>
    /// Without a size the box takes the picture's natural size; without a picture it stays a plain
    /// rectangle in the given colour. Presses are ignored unless raycast is set, so decoration does
    /// not catch them.
    /// </summary>
    public static Image Image(Engine e, Transform parent, string name, string? picture, Vector2 anchor, Vector2 pos,
        Vector2? size = null, Colour? color = null, bool raycast = false)
    {
        var go = Node(e, parent, name, anchor, pos, size ?? (picture != null ? NaturalSize(picture) : new Vector2(100, 100)));
        return go.AddComponent<Image>(i =>
        {
            i.Sprite = picture != null ? GameAssets.Picture(e, picture) : null;
            i.Color = color ?? Colour.White;
            i.RaycastTarget = raycast;
        });
    }

    /// <summary>A full-parent rectangle of one colour (backdrops, dimmers, the fade).</summary>
    public static Image Fill(Engine e, Transform parent, string name, Colour color, bool raycast)
    {
        var go = Stretch(e, parent, name);
        return go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = raycast; });
    }

    public static Text Text(Engine e, Transform parent, string name, string value, float fontSize, Vector2 anchor, Vector2 pos,
        Vector2 size, Colour? color = null, TextAlign align = TextAlign.Center, Colour? outline = null)
    {
        var go = Node(e, parent, name, anchor, pos, size);
        return go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color ?? Cream;
            t.Alignment = align;
            t.OutlineColor = outline ?? Shadow;
            // The outline grows with the letters but stays at least 2 wide: size 56 gives 4, and
            // anything under 28 gives 2.
            t.OutlineWidth = Math.Max(2f, fontSize / 14f);
        });
    }

    /// <summary>
    /// A button: its base picture (takes presses), an optional icon and an optional label on it. The object carries
    /// the <see cref="Platform.Button"/> whose click runs <paramref name="onClick"/>.
    /// </summary>
    public static Button Button(Engine e, Transform parent, string name, string basePicture, Vector2 anchor, Vector2 pos, Vector2 size,
        Action? onClick = null, string? icon = null, string? label = null, float labelSize = 56f, Vector2? iconSize = null)
    {
        var img = Image(e, parent, name, basePicture, anchor, pos, size, raycast: true);
        var button = img.GameObject.AddComponent<Button>(b => b.TargetGraphic = img);
        if (onClick != null) button.OnClick.AddListener(onClick);
        float textLeft = 0f;
        if (icon != null)
        {
            // The default icon is 62% of the button's height, capped at 128; a size passed in is
            // not capped.
            var isz = iconSize ?? new Vector2(MathF.Min(size.Y * 0.62f, 128f), MathF.Min(size.Y * 0.62f, 128f));
            // An icon alone is centred; beside a label it moves to the left edge, inset by 22% of
            // the height. For a 600 by 160 button the icon is 99.2 wide and centred at x = -215.2.
            var ipos = label == null ? new Vector2(0, 4) : new Vector2(-size.X / 2 + isz.X / 2 + size.Y * 0.22f, 4);
            Image(e, img.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), ipos, isz);
            if (label != null) textLeft = isz.X + size.Y * 0.22f;
        }
        if (label != null)
        {
            // The label is centred in the room right of the icon, less 24 in width. In the same
            // 600 by 160 button textLeft is 134.4, so the label is 441.6 wide, centred at 67.2,
            // and clears the icon and the right edge by 12 each.
            Text(e, img.Transform, "Label", label, labelSize, new Vector2(0.5f, 0.5f), new Vector2(textLeft / 2, 4),
                new Vector2(size.X - textLeft - 24, size.Y), Cream);
        }
        return button;
    }

    /// <summary>A round icon button on the round base.</summary>
    public static Button IconButton(Engine e, Transform parent, string name, string icon, Vector2 anchor, Vector2 pos, float diameter = 150f, Action? onClick = null, string basePicture = ArtNames.ButtonRound)
        => Button(e, parent, name, basePicture, anchor, pos, new Vector2(diameter, diameter), onClick, icon, iconSize: new Vector2(diameter * 0.62f, diameter * 0.62f));

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so a piece hung from Top needs a
    /// negative y offset to come down into view.
    /// </summary>
    public static Vector2 Centre => new(0.5f, 0.5f);
    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 Bottom => new(0.5f, 0f);
    public static Vector2 TopLeft => new(0f, 1f);
    public static Vector2 TopRight => new(1f, 1f);
    public static Vector2 BottomLeft => new(0f, 0f);
    public static Vector2 BottomRight => new(1f, 0f);
    public static Vector2 Left => new(0f, 0.5f);
    public static Vector2 Right => new(1f, 0.5f);
}
