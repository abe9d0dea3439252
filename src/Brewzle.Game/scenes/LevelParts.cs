/*
 * Carries a built level's objects to the scene's set-up code, which wires them to popups, sound
 * and UI; each reference must be set in the initializer and cannot be reassigned afterwards.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>What a built level hands to the scene that holds it.</summary>
public sealed class LevelParts
{
    /// <summary>
    /// Needs a direct "GamePlayPotHolder" child: the main scene looks it up by name for the shop.
    /// </summary>
    public required GameObject GamePlay { get; init; }
    public required GameObject GamePlayPanel { get; init; }
    public required GameObject FinalScreen { get; init; }
    public required Gameplay Gameplay { get; init; }
    /// <summary>
    /// Its object also receives the looping pour sound, at pitch 0.96 against the right's 1.04.
    /// </summary>
    public required Rillo_Spawner LeftSpawner { get; init; }
    public required Rillo_Spawner RightSpawner { get; init; }
    public required Button LeftButton { get; init; }
    public required Button RightButton { get; init; }
    public required Button TestButton { get; init; }
    public required GameObject ReferencePicture { get; init; }
    public required GameObject Hints { get; init; }
    public required AnimalManager AnimalManager { get; init; }
    public required PotDesign Pot { get; init; }
}
