using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Engine.Services;

/// <summary>
/// The lock every copy of the game takes around reading and replacing the settings file. It is an
/// exclusive lock on the lock file, which the operating system drops when its holder ends however
/// it ends, so a lock left by a killed copy (its process id still written in the file) is simply
/// taken over. The holder writes its process id into the file and empties it on release.
/// </summary>
internal sealed class SettingsFileLock : IDisposable
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(5);
    private readonly FileStream stream;

    private SettingsFileLock(FileStream stream) => this.stream = stream;

    /// <summary>Waits up to <paramref name="wait"/> for the lock; null when another live copy kept it that long.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (a read-only disk, no folder).</exception>
    public static SettingsFileLock? Acquire(string lockPath, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockPath))!);
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
                // Unbuffered: on a full disk the id's write fails here, not again when the lock is let go.
                var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
                try
                {
                    var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                    stream.SetLength(0);
                    stream.Write(pid);
                    stream.Flush();
                }
                catch (IOException)
                {
                    // The id is for people looking at the folder; the lock holds without it.
                }
                return new SettingsFileLock(stream);
            }
            catch (IOException e) when (HeldElsewhere(e) && clock.Elapsed < wait)
            {
                Thread.Sleep(RetryPause);
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                return null;
            }
        }
    }

    /// <summary>Another holder has the lock (EWOULDBLOCK on Linux and macOS, a sharing or lock
    /// violation on Windows). Anything else, a read-only disk or a file where the folder should be,
    /// does not pass by waiting and is thrown at once.</summary>
    private static bool HeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        try
        {
            stream.SetLength(0);
        }
        catch (IOException)
        {
            // Closing drops the lock either way.
        }
        stream.Dispose();
    }
}
