namespace Zorvic.Pancake.Net;

/// <summary>
/// The bounds every LAN server keeps, whatever a peer sends: how long a stored id or text may be,
/// and the refusal a joiner gets when the table is full. The refusal is an event of its own, which
/// a client without a handler for it ignores.
/// </summary>
public static class LanLimits
{
    /// <summary>The longest player id a server stores (ours are 17 hexadecimal digits).</summary>
    public const int MaxIdLength = 32;

    /// <summary>The longest other text a server stores or relays as a field of its own (an
    /// animation name); player names are cut at <see cref="LanNames.MaxLength"/>.</summary>
    public const int MaxTextLength = 32;

    /// <summary>Sent to a joiner the server does not seat, or seats only to listen.</summary>
    public const string RoomFullEvent = "ROOM_FULL";

    /// <summary>The reason field: every seat is taken; the joiner is not seated.</summary>
    public const string RoomFullReason = "room full";

    /// <summary>The reason field: the two players are already seated; the joiner is kept as a
    /// silent member that hears the relays but plays no part.</summary>
    public const string GameInProgressReason = "game in progress";

    /// <summary>A player id a server may store: 1 to <see cref="MaxIdLength"/> characters.</summary>
    public static bool IsId(string id) => id.Length is > 0 and <= MaxIdLength;

    /// <summary>A text field a server may store or relay: at most <see cref="MaxTextLength"/> characters.</summary>
    public static bool IsShortText(string text) => text.Length <= MaxTextLength;
}
