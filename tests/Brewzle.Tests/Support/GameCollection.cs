namespace Brewzle.Tests.Support;

/// <summary>Tests that use the game's static instances run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }
