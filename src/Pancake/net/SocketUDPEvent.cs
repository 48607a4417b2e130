namespace UDPClientModule;

/// <summary>One received LAN message as a client handler sees it.</summary>
public class SocketUDPEvent
{
    /// <summary>The field separator of every LAN message.</summary>
    public static readonly char[] Delimiter = Zorvic.Pancake.Net.LanText.Delimiters;

    /// <param name="name">The event name (the first part of the text).</param>
    /// <param name="data">The whole received text; cut at every ":" with empty parts kept.</param>
    public SocketUDPEvent(string name, string data)
    {
        this.name = name;
        pack = data.Split(Delimiter);
    }

    public string name { get; set; }

    /// <summary>Where the datagram came from (the answering server); null for an event made here.</summary>
    public System.Net.IPEndPoint? from { get; set; }

    /// <summary>The whole text cut at ":"; pack[0] repeats the name, pack[k] is field k.</summary>
    public string[] pack { get; set; }

    public override string ToString() =>
        "[SocketUDPEvent: name=" + name + ", data=" + string.Join(", ", pack.AsSpan(Math.Min(1, pack.Length))) + "]";
}
