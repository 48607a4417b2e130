namespace Zorvic.Pancake.Net;

/// <summary>State of a LAN server; the servers enter only DISCONNECTED and CONNECTED.</summary>
public enum UDPServerState
{
    DISCONNECTED = 0,
    CONNECTED = 1,
    ERROR = 2,
    SENDING_MESSAGE = 3,
}
