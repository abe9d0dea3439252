using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>Writes the level's wanted creature's name into its text, once the creature stage has chosen it.</summary>
public sealed class RequiredCreatureName : Component
{
    protected override void Start() => Invoke(nameof(Fill), 0.1f);

    public void Fill()
    {
        if (GetComponent<Text>() is { } t && Gameplay.instance?.animalManager?.requiredCreature is { } creature) t.Value = creature.Name;
    }
}
