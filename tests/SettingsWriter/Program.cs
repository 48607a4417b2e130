using System.Globalization;
using Zorvic.Engine.Services;

namespace Zorvic.SettingsWriter;

/// <summary>
/// Writes the settings file in a loop until killed: every round sets each key to the round's
/// values, and some rounds flush at once while others leave it to the write-behind.
/// Arguments: settings path, writer name, key count. Prints "ready" once the store is open.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3) return 2;
        var name = args[1];
        var keys = int.Parse(args[2], CultureInfo.InvariantCulture);
        var log = new CapturingLog();
        var store = new FileSettingsStore(args[0], log, TimeSpan.FromMilliseconds(Random.Shared.Next(1, 20)));
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // Bounded so a writer nobody kills still ends by itself.
        for (var round = 1; round <= 100_000; round++)
        {
            for (var k = 0; k < keys; k++)
            {
                store.SetInt(IntKey(k), Number(round, k));
                store.SetString(TextKey(k), Text(name, round));
            }
            if (round % 3 == 0) store.Flush();
            else Thread.Sleep(Random.Shared.Next(0, 3));
        }
        store.Dispose();
        return log.Entries.Count == 0 ? 0 : 1;
    }

    /// <summary>The round and the key in one number, so a value under the wrong key shows.</summary>
    public static int Number(int round, int k) => round * 100 + k;

    public static string IntKey(int k) => "n" + k.ToString(CultureInfo.InvariantCulture);

    public static string TextKey(int k) => "s" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>A long value, so that a kill often lands in the middle of writing the file.</summary>
    public static string Text(string writer, int round) =>
        string.Create(CultureInfo.InvariantCulture, $"{writer}:{round}:") + new string('x', 120) + "|end";
}
