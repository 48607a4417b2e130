namespace UDPClientModule;

/// <summary>State of the client socket. ERROR exists for symmetry with the servers and is never entered.</summary>
public enum UDPSocketState
{
    DISCONNECTED = 0,
    CONNECTED = 1,
    ERROR = 2,
    SENDING_MESSAGE = 3,
}
