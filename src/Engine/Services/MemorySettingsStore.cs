namespace Zorvic.Engine.Services;

/// <summary>
/// A settings store kept in memory (tests, and the base of the file store). Safe to call from any
/// thread; <see cref="Flush"/> hands a snapshot to <see cref="Persist"/> without holding up readers
/// and writers while it is stored.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly object gate = new();
    // One flush at a time, so a later snapshot is never overtaken by an earlier one.
    private readonly object flushGate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private int flushCount;
    private bool storing;

    /// <summary>True when a value changed that is not yet stored (also while a flush is storing it).</summary>
    public bool Dirty
    {
        get { lock (gate) return changed.Count > 0 || storing; }
    }

    /// <summary>How many flushes stored something.</summary>
    public int FlushCount => Volatile.Read(ref flushCount);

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
        bool first;
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value && !strings.ContainsKey(key)) return;
            strings.Remove(key);
            ints[key] = value;
            first = MarkChanged(key);
        }
        if (first) OnChanged();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool first;
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
            ints.Remove(key);
            strings[key] = value;
            first = MarkChanged(key);
        }
        if (first) OnChanged();
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        bool first;
        lock (gate)
        {
            if (!(ints.Remove(key) | strings.Remove(key))) return;
            first = MarkChanged(key);
        }
        if (first) OnChanged();
    }

    public void Flush()
    {
        lock (flushGate)
        {
            SettingsSnapshot snapshot;
            lock (gate)
            {
                if (changed.Count == 0) return;
                snapshot = new SettingsSnapshot(
                    new Dictionary<string, int>(ints, StringComparer.Ordinal),
                    new Dictionary<string, string>(strings, StringComparer.Ordinal),
                    changed.ToArray());
                changed.Clear();
                storing = true;
            }
            var stored = false;
            try
            {
                stored = Persist(snapshot);
            }
            finally
            {
                if (stored) Interlocked.Increment(ref flushCount);
                lock (gate)
                {
                    storing = false;
                    // Not stored: the keys stay changed and the next flush tries again with their newest values.
                    if (!stored)
                        foreach (var key in snapshot.ChangedKeys) changed.Add(key);
                }
            }
        }
    }

    /// <summary>Stores a snapshot; returns false when it could not, so its keys stay pending.
    /// Called under the flush lock, never under the value lock: gets and sets go on meanwhile.</summary>
    protected virtual bool Persist(SettingsSnapshot snapshot) => true;

    /// <summary>Called (outside any lock) when the first change after a flush arrives.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>Replaces the values without marking them changed (what was just read from storage).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, int>> intValues, IEnumerable<KeyValuePair<string, string>> stringValues)
    {
        lock (gate)
        {
            foreach (var (k, v) in intValues) ints[k] = v;
            foreach (var (k, v) in stringValues) strings[k] = v;
        }
    }

    /// <summary>Marks every key changed, so the next flush stores the whole set.</summary>
    protected void MarkAllChanged()
    {
        bool first;
        lock (gate)
        {
            first = changed.Count == 0 && (ints.Count > 0 || strings.Count > 0);
            foreach (var k in ints.Keys) changed.Add(k);
            foreach (var k in strings.Keys) changed.Add(k);
        }
        if (first) OnChanged();
    }

    private bool MarkChanged(string key)
    {
        var wasClean = changed.Count == 0;
        changed.Add(key);
        return wasClean;
    }
}
