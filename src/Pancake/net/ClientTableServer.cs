using System.Net;

namespace Zorvic.Pancake.Net;

/// <summary>
/// A LAN server with a table of joined clients, kept in join order. Additions, removals and
/// clearing take <see cref="LanServer.connectedClientsLock"/>, as does any frame-thread reader;
/// the listening thread, the only writer, reads without it.
/// </summary>
public abstract class ClientTableServer<TClient> : LanServer where TClient : class
{
    public int onlinePlayers;
    public OrderedDictionary<string, TClient> connectedClients = new(StringComparer.Ordinal);

    /// <summary>Where every datagram to this client goes.</summary>
    protected abstract IPEndPoint EndPointOf(TClient client);

    /// <summary>Adds a client under its id and returns the table's new size, also stored in
    /// <see cref="onlinePlayers"/>.</summary>
    protected int AddClient(string id, TClient client)
    {
        lock (connectedClientsLock)
        {
            connectedClients[id] = client;
            onlinePlayers = connectedClients.Count;
            return onlinePlayers;
        }
    }

    protected bool RemoveClient(string id)
    {
        lock (connectedClientsLock) return connectedClients.Remove(id);
    }

    protected void ClearClients()
    {
        lock (connectedClientsLock) connectedClients.Clear();
    }

    /// <summary>True when <paramref name="id"/> is seated and its datagrams come from <paramref name="sender"/>.</summary>
    protected bool IsSeatedAt(string id, IPEndPoint sender) =>
        connectedClients.TryGetValue(id, out var client) && EndPointOf(client).Equals(sender);

    /// <summary>
    /// Sends the same message to every client in join order. Each send stands alone: a client
    /// whose send fails is logged and skipped, and the others still get the message.
    /// </summary>
    /// <param name="logBeforeEach">Logged before each send; null for none.</param>
    /// <param name="logAfterEach">Logged after each successful send; null for none.</param>
    /// <returns>How many sends succeeded.</returns>
    protected int SendToAll(string text, string? logBeforeEach = null, string? logAfterEach = null)
    {
        var bytes = LanText.ServerEncoding.GetBytes(text);
        var sent = 0;
        foreach (var entry in connectedClients)
        {
            if (logBeforeEach is not null) Engine.Log.Write(logBeforeEach);
            if (!TrySend(bytes, EndPointOf(entry.Value))) continue;
            sent++;
            if (logAfterEach is not null) Engine.Log.Write(logAfterEach);
        }
        return sent;
    }
}
