using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>Keeps a UI piece shown, and its buttons pressable, exactly while a world object is (a piece of one stage).</summary>
public sealed class ShowWith : Component
{
    public GameObject? target;
    private Graphic[] _graphics = Array.Empty<Graphic>();
    private Button[] _buttons = Array.Empty<Button>();

    protected override void Start()
    {
        _graphics = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true).ToArray();
        _buttons = GameObject.GetComponentsInChildren<Button>(includeInactive: true).ToArray();
    }

    protected override void LateUpdate()
    {
        bool on = target != null && target.ActiveInHierarchy;
        foreach (var g in _graphics) g.Enabled = on;
        foreach (var b in _buttons) b.Interactable = on;
    }
}
