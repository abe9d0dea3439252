using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Keeps a UI picture over a world object, where the main camera shows it, and shown exactly while that object is:
/// a world piece that must draw above the UI.
/// </summary>
public sealed class UiOverWorld : Component
{
    public GameObject? target;
    private Graphic? _graphic;

    protected override void Awake() => _graphic = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        bool on = target != null && target.ActiveInHierarchy;
        if (_graphic != null) _graphic.Enabled = on;
        if (!on || Camera.Main(Engine) is not { } cam) return;
        var p = cam.WorldToScreenPoint(target!.Transform.Position);
        var c = Engine.Ui.ScreenToCanvas(new Vector2(p.X, p.Y));
        Transform.Position = new Vector3(c.X, c.Y, 0f);
    }
}
