using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Where the menu's live pot stands: the surface material of the menu's own liquid rig, which the pot's liquid draws through.</summary>
public sealed class MenuPotHolder : Component
{
    public Material? surface;
}
