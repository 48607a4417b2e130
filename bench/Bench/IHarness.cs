namespace Zorvic.Bench;

/// <summary>A measurement that runs as a whole program and prints its own figures.</summary>
public interface IHarness
{
    /// <summary>Name used on the command line: `harness NAME`.</summary>
    string Name { get; }
    int Run(string[] args);
}
