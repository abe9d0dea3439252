using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>An empty marker on the menu.</summary>
public sealed class MainMenuUI : Component { }
