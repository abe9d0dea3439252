using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Draws the focus ring of the keys and the gamepad: around the focused button while they are in use
/// (<see cref="UiFocus"/>), or around <see cref="worldTarget"/>, a world object a chooser of the level holds (a
/// creature picked on the table). Round buttons get the round ring, the others the ring that stretches to their size.
/// It breathes a little, so the eye finds it.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>The ring that stretches (9-slice) and the round one, on the canvas above every other.</summary>
    public Image? ring, round;
    /// <summary>A world object to ring instead of a button, and its size across in world units.</summary>
    public Transform? worldTarget;
    public float worldSize = 1.6f;

    /// <summary>Reference pixels between a button's edge and the ring's middle.</summary>
    public const float Margin = 14f;

    /// <summary>Where the ring stands now (canvas centre and size), while it shows.</summary>
    public (Vector2 Centre, Vector2 Size)? Shown { get; private set; }

    /// <summary>The ring of the scene, if it has one.</summary>
    public static FocusRing? Of(Engine e) => e.FindObjectOfType<FocusRing>();

    protected override void LateUpdate()
    {
        var place = Place();
        Shown = place;
        if (place is not { } p)
        {
            Show(ring, false);
            Show(round, false);
            return;
        }
        bool isRound = MathF.Abs(p.Size.X - p.Size.Y) < 0.08f * MathF.Max(p.Size.X, p.Size.Y);
        var image = isRound ? round : ring;
        Show(isRound ? ring : round, false);
        if (image == null) return;
        if (image.Sprite == null) image.Sprite = GameAssets.Picture(Engine, isRound ? ArtNames.FocusRingRound : ArtNames.FocusRing);
        Show(image, true);
        var rt = image.RectTransform;
        var size = p.Size + new Vector2(2 * Margin, 2 * Margin);
        rt.SizeDelta = isRound ? new Vector2(MathF.Max(size.X, size.Y)) : size;
        rt.Transform.Position = new Vector3(p.Centre, 0f);
        float breath = 1f + 0.03f * MathF.Sin(Time.UnscaledTime * MathF.Tau * 1.1f);
        rt.LocalScale = new Vector3(breath, breath, 1f);
    }

    private static void Show(Image? image, bool on)
    {
        if (image != null && image.Enabled != on) image.Enabled = on;
    }

    private (Vector2 Centre, Vector2 Size)? Place()
    {
        var focus = Engine.Ui.Focus;
        if (focus.ShowsRing && focus.Focused is { } b && b.Transform is RectTransform brt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            brt.GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return ((min + max) / 2f, max - min);
        }
        if (worldTarget != null && !worldTarget.GameObject.IsDestroyed && worldTarget.GameObject.ActiveInHierarchy && Camera.Main(Engine) is { } cam)
        {
            var at = worldTarget.Position;
            var p = cam.WorldToScreenPoint(at);
            var q = cam.WorldToScreenPoint(at + new Vector3(worldSize / 2f, 0f, 0f));
            var centre = Engine.Ui.ScreenToCanvas(new Vector2(p.X, p.Y));
            float across = 2f * Vector2.Distance(centre, Engine.Ui.ScreenToCanvas(new Vector2(q.X, q.Y)));
            return (centre, new Vector2(across, across));
        }
        return null;
    }
}
