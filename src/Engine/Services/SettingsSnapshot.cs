namespace Zorvic.Engine.Services;

/// <summary>
/// The store's values at one flush, and the keys changed (set or deleted) since the flush before.
/// A key in <see cref="ChangedKeys"/> that is in neither dictionary was deleted.
/// </summary>
public sealed class SettingsSnapshot
{
    public SettingsSnapshot(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings, IReadOnlyCollection<string> changedKeys)
    {
        Ints = ints;
        Strings = strings;
        ChangedKeys = changedKeys;
    }

    public IReadOnlyDictionary<string, int> Ints { get; }
    public IReadOnlyDictionary<string, string> Strings { get; }
    public IReadOnlyCollection<string> ChangedKeys { get; }
}
