using System.Runtime.InteropServices;

namespace Zorvic.App;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM (a logout, `kill`) and SIGHUP (the terminal closed) end the run the way
/// closing the window does: the quit request is seen by the frame loop, which runs the quit hooks
/// (settings saved, LAN quit messages sent, sockets closed) and returns.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(Action quit)
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
        ];

        void Handle(PosixSignalContext context)
        {
            // The loop ends by itself once it sees the request; the runtime must not end the process first.
            context.Cancel = true;
            quit();
        }
    }

    public static QuitSignals Register(Action quit)
    {
        ArgumentNullException.ThrowIfNull(quit);
        return new QuitSignals(quit);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
