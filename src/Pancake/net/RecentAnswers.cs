using System.Net;

namespace Zorvic.Pancake.Net;

/// <summary>
/// The last few addresses a server answered that had not proved themselves, with when: a datagram
/// from one of them soon after is a reply, which a forged source address cannot give. A fixed ring,
/// so a flood of strangers costs no memory; under one, old entries go first. Listening thread only.
/// </summary>
internal sealed class RecentAnswers
{
    public const int Capacity = 64;
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    private readonly IPEndPoint?[] to = new IPEndPoint?[Capacity];
    private readonly long[] at = new long[Capacity];
    private int next;

    public void Add(IPEndPoint endPoint, long now)
    {
        to[next] = endPoint;
        at[next] = now;
        next = (next + 1) % Capacity;
    }

    public bool Contains(IPEndPoint endPoint, long now, TimeProvider clock)
    {
        for (var i = 0; i < Capacity; i++)
        {
            if (to[i] is { } e && e.Equals(endPoint) && clock.GetElapsedTime(at[i], now) <= Window) return true;
        }
        return false;
    }
}
