namespace Zorvic.Engine.Services;

/// <summary>A settings store kept in memory (tests, and the fallback when no folder is writable).</summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>True when a value changed since the last flush.</summary>
    public bool Dirty { get; protected set; }
    public int FlushCount { get; private set; }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value && !strings.ContainsKey(key)) return;
            strings.Remove(key);
            ints[key] = value;
            Dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
            ints.Remove(key);
            strings[key] = value;
            Dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (ints.Remove(key) | strings.Remove(key)) Dirty = true;
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (!Dirty) return;
            Dirty = false;
            Persist(new Dictionary<string, int>(ints), new Dictionary<string, string>(strings));
            FlushCount++;
        }
    }

    /// <summary>Stores a snapshot; the in-memory store keeps nothing beyond itself.</summary>
    protected virtual void Persist(IReadOnlyDictionary<string, int> intValues, IReadOnlyDictionary<string, string> stringValues)
    {
    }

    protected void Load(IEnumerable<KeyValuePair<string, int>> intValues, IEnumerable<KeyValuePair<string, string>> stringValues)
    {
        lock (gate)
        {
            foreach (var (k, v) in intValues) ints[k] = v;
            foreach (var (k, v) in stringValues) strings[k] = v;
            Dirty = false;
        }
    }
}
