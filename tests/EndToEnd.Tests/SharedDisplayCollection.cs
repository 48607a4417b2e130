namespace Zorvic.EndToEnd.Tests;

/// <summary>App windows on the one virtual display: keys sent through the X server go to whichever
/// window has the focus, so these take turns (and still run beside the tests that open none).</summary>
[CollectionDefinition(Name)]
public sealed class SharedDisplayCollection
{
    public const string Name = "App windows on the shared display";
}
