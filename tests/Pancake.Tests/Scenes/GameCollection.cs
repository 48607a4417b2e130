namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>Everything that touches the game's static Instance slots runs here, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
