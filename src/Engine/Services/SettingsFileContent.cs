namespace Zorvic.Engine.Services;

/// <summary>What could be read from a settings file, and the keys whose values could not.</summary>
internal sealed class SettingsFileContent
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
    /// <summary>Keys left out: a value of the wrong type, a key given twice, a section that is not an object.</summary>
    public List<string> Unreadable { get; } = new();
}
