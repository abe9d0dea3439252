using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Lays the active children of its object out in a row, <see cref="spacing"/> reference pixels apart from x = 0, whenever they change.</summary>
public sealed class PageLayout : Component
{
    public float spacing = 1080f;
    private int _laidOut = -1;

    protected override void LateUpdate()
    {
        int active = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].GameObject.ActiveSelf) active++;
        if (active == _laidOut) return;
        _laidOut = active;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf || children[i] is not RectTransform rt) continue;
            rt.AnchoredPosition = new Vector2(k++ * spacing, 0f);
        }
    }
}
