using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>Slides the creature table in when the creature stage appears.</summary>
public sealed class TableEntrance : Component
{
    protected override void OnEnable() => AnimationManager.AnimM?.TableAnimatorState(true);
}
