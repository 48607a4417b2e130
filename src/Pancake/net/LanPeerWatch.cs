using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// When each other player was last heard from, by player id, in the engine's real time: a game
/// calls <see cref="Heard"/> from the handlers of that player's messages and asks
/// <see cref="IsSilent"/> to learn that the player's device went away. Bounded: beyond
/// <see cref="MaxPeers"/> the one heard least recently is forgotten. Frame thread only.
/// </summary>
public sealed class LanPeerWatch
{
    public const int MaxPeers = 32;

    private readonly GameEngine engine;
    private readonly Dictionary<string, float> lastHeard = new(StringComparer.Ordinal);

    public LanPeerWatch(GameEngine engine, float silentSeconds = LanClientSession.DefaultSilentSeconds)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        SilentSeconds = silentSeconds;
    }

    public float SilentSeconds { get; set; }

    public int Count => lastHeard.Count;

    /// <summary>The peer spoke now. Ids longer than <see cref="LanDuplicateFilter.MaxKeyLength"/> are not kept.</summary>
    public void Heard(string peerId)
    {
        if (string.IsNullOrEmpty(peerId) || peerId.Length > LanDuplicateFilter.MaxKeyLength) return;
        if (!lastHeard.ContainsKey(peerId) && lastHeard.Count >= MaxPeers) ForgetQuietest();
        lastHeard[peerId] = engine.Time.RealTime;
    }

    /// <summary>Real seconds since the peer was last heard; infinity for one never heard (or forgotten).</summary>
    public float SecondsSince(string peerId) =>
        lastHeard.TryGetValue(peerId, out var at) ? engine.Time.RealTime - at : float.PositiveInfinity;

    /// <summary>True when a known peer has said nothing for longer than <see cref="SilentSeconds"/>;
    /// a peer never heard is not silent, only unknown.</summary>
    public bool IsSilent(string peerId) =>
        lastHeard.TryGetValue(peerId, out var at) && engine.Time.RealTime - at > SilentSeconds;

    public bool Knows(string peerId) => lastHeard.ContainsKey(peerId);

    public void Forget(string peerId) => lastHeard.Remove(peerId);

    public void Clear() => lastHeard.Clear();

    private void ForgetQuietest()
    {
        string? quietest = null;
        var at = float.PositiveInfinity;
        foreach (var entry in lastHeard)
        {
            if (entry.Value >= at) continue;
            at = entry.Value;
            quietest = entry.Key;
        }
        if (quietest is not null) lastHeard.Remove(quietest);
    }
}
