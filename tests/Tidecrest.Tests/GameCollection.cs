namespace Tidecrest.Tests;

/// <summary>Tests that drive the game share its static registry and run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
