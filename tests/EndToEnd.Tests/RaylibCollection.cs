namespace Zorvic.EndToEnd.Tests;

/// <summary>Tests that call Raylib in this process: its state is global, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection
{
    public const string Name = "Raylib in process";
}
