using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The five LAN games as two autoplaying devices of a <see cref="LossyLan"/> play them, and how
/// their logs tell that a game ended and what both devices made of it:
/// - board and pancake game: each ended game leaves "Two-player autoplay: YOU WIN!!!" or
///   "... YOU LOSE!!!"; game k must be a win on one device and a loss on the other;
/// - shooter: one game, "Game over: YOU WIN!!!" / "... YOU LOSE!!!", and device 1 must end
///   showing each player's health as device 0 (the room's own device) does, or as it did in the
///   last second before the end, which the game over may overtake;
/// - arena and cubes (no end of their own): both devices see exactly one other avatar, the other's,
///   move; then device 1 quits and device 0 no longer shows it within 5 s (its goodbye arrived).
/// Device 0 starts first and opens the room (it hosts when none answers); device 1 starts once
/// device 0's server listens, so the two never race to host.
/// </summary>
public static partial class LanGames
{
    public const string Board = "board";
    public const string Pancake = "pancake";
    public const string Shooter = "shooter";
    public const string Arena = "arena";
    public const string Cube = "cube";

    public const string ResultLine = "Two-player autoplay: ";
    public const string Win = "YOU WIN!!!";
    public const string Lose = "YOU LOSE!!!";
    private const string GameOver = "Game over: ";
    private const string GameLoaded = " game loaded...";
    private const string ArenaPeers = "arena peers:";
    private const string CubePeers = "cube peers:";

    /// <summary>How soon a device that quit must be gone from the other's screen.</summary>
    public static readonly TimeSpan LeaveLimit = TimeSpan.FromSeconds(5);

    /// <summary>How long device 0 may take to open its room.</summary>
    public static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(20);

    public static string Scene(string game) => game switch
    {
        Board => "TwoPlayerBoard",
        Pancake => "TwoPlayerPancake",
        Shooter => "Shooter",
        Arena => "Arena",
        Cube => "Cube",
        _ => throw new ArgumentOutOfRangeException(nameof(game), game, "no such LAN game"),
    };

    /// <summary>How long a case may take in all, on a clean LAN several times what it needs.</summary>
    public static TimeSpan Limit(string game) => TimeSpan.FromSeconds(game switch
    {
        Board => 60,
        Pancake => 120,
        Shooter => 90,
        _ => 45,
    });

    public static string[] Arguments(string game, LanHost host, int port, int seed) =>
    [
        "--headless", "--autoplay", "--scene", Scene(game), "--seed", seed.ToString(CultureInfo.InvariantCulture),
        "--lan-address", host.Address, "--server-port", port.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>Starts device 0, waits for its server to listen, then starts device 1.</summary>
    public static LanDevice[] StartPair(LossyLan lan, string game, int port, string root, int seed = 1)
    {
        var first = new LanDevice(lan.Devices[0], "device0", Arguments(game, lan.Devices[0], port, seed), root);
        if (!first.WaitForLine(LanServerLines.Running, HostLimit))
        {
            var tail = first.Tail();
            first.Dispose();
            throw new InvalidOperationException("device 0 opened no room:\n" + tail);
        }
        return [first, new LanDevice(lan.Devices[1], "device1", Arguments(game, lan.Devices[1], port, seed + 1), root)];
    }

    /// <summary>Plays one case to its end or its limit; null when the game ended and both devices
    /// agree, else what went wrong with the end of both logs.</summary>
    public static string? Play(LossyLan lan, string game, int port, string root, int seed = 1)
    {
        var limit = Limit(game);
        var devices = StartPair(lan, game, port, root, seed);
        try
        {
            var verdict = game switch
            {
                Board => TwoPlayer(devices, rounds: 3, limit),
                Pancake => TwoPlayer(devices, rounds: 2, limit),
                Shooter => ShooterGame(devices, limit),
                Arena => Peers(devices, ArenaPeers, limit),
                Cube => Peers(devices, CubePeers, limit),
                _ => throw new ArgumentOutOfRangeException(nameof(game)),
            };
            return verdict is null ? null : verdict + "\n" + string.Join("\n", devices.Select(d => d.Tail()));
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }

    /// <summary>Waits until both devices are in the middle of a game: the board or kitchen loaded
    /// on both (and a moment more), both gunners in game, or each device seeing the other's avatar move.</summary>
    public static bool WaitUntilPlaying(LanDevice[] d, string game, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        Func<List<string>, bool> playing = game switch
        {
            Board or Pancake => l => l.Exists(t => t.Contains(GameLoaded, StringComparison.Ordinal)),
            Shooter => l => l.Exists(t => t.Contains("player in game", StringComparison.Ordinal)),
            Arena => l => SeesOneMoving(l, ArenaPeers),
            Cube => l => SeesOneMoving(l, CubePeers),
            _ => throw new ArgumentOutOfRangeException(nameof(game)),
        };
        foreach (var device in d)
            if (!device.WaitFor(playing, deadline - DateTime.UtcNow)) return false;
        // A board game takes a few moves of 0.9 s, a pancake turn 4.5 s: this is well inside both.
        if (game is Board or Pancake or Shooter) Thread.Sleep(TimeSpan.FromSeconds(1.5));
        return true;
    }

    /// <summary>The two-player results a device logged, in order.</summary>
    public static List<string> Results(List<string> log) =>
        log.Where(l => l.StartsWith(ResultLine, StringComparison.Ordinal) && l.EndsWith("!!!", StringComparison.Ordinal))
            .Select(l => l[ResultLine.Length..])
            .ToList();

    /// <summary>Null when the first <paramref name="rounds"/> results are a win and a loss each.</summary>
    public static string? Disagreement(List<string> a, List<string> b, int rounds)
    {
        for (var k = 0; k < rounds; k++)
        {
            if (k >= a.Count || k >= b.Count) return "game " + (k + 1) + " has no result on " + (k >= a.Count ? "device 0" : "device 1");
            if (!((a[k] == Win && b[k] == Lose) || (a[k] == Lose && b[k] == Win)))
                return "game " + (k + 1) + ": device 0 says " + a[k] + ", device 1 says " + b[k];
        }
        return null;
    }

    private static string? TwoPlayer(LanDevice[] d, int rounds, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        foreach (var device in d)
        {
            if (!device.WaitFor(l => Results(l).Count >= rounds, deadline - DateTime.UtcNow))
                return "not finished: " + device.Name + " logged " + Results(device.Texts()).Count + " of " + rounds + " results";
        }
        return Disagreement(Results(d[0].Texts()), Results(d[1].Texts()), rounds);
    }

    private static string? ShooterGame(LanDevice[] d, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        foreach (var device in d)
        {
            if (!device.WaitFor(l => l.Exists(t => t.Contains(GameOver, StringComparison.Ordinal)), deadline - DateTime.UtcNow))
                return "not finished: " + device.Name + " shows no game over";
        }
        var endings = d.Select(x => x.Texts().Where(t => t.Contains(GameOver, StringComparison.Ordinal)).Select(t => t[(t.IndexOf(GameOver, StringComparison.Ordinal) + GameOver.Length)..]).ToList()).ToList();
        if (endings.Any(e => e.Count != 1)) return "a device ended more than one game: " + string.Join(" / ", endings.Select(e => string.Join(", ", e)));
        if (Disagreement(endings[0], endings[1], 1) is { } split) return split;
        foreach (var device in d) device.WaitForExit(TimeSpan.FromSeconds(10));
        return HealthsAgree(d[0].Log(), d[1].Texts());
    }

    /// <summary>How long before its game over a health sent to a device may still be on its way:
    /// a copy lost once is sent again 0.28 s later, and the game over empties the screen, so what
    /// arrives after it is no longer shown.</summary>
    private static readonly TimeSpan OvertakenByTheEnd = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Null when device 1 ends showing every player's health as device 0 does, or as device 0
    /// showed it within the last second before its game over. Device 0 runs the room, so it hears
    /// every health at once and its log is the game's own order of hits; device 1 may miss only
    /// the last ones, overtaken by the game over, never a hit from earlier in the game.
    /// </summary>
    private static string? HealthsAgree(List<(DateTime At, string Text)> host, List<string> other)
    {
        var end = host.FindLast(l => l.Text.Contains(GameOver, StringComparison.Ordinal)).At;
        var allowed = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        var hitBefore = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (at, text) in host)
        {
            var m = HealthLine().Match(text);
            if (!m.Success) continue;
            var id = m.Groups[1].Value;
            var health = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (!allowed.TryGetValue(id, out var set)) allowed[id] = set = [];
            // Before the last second only the newest health counts; from then on each one does.
            if (at < end - OvertakenByTheEnd)
            {
                set.Clear();
                hitBefore.Add(id);
            }
            set.Add(health);
        }
        var shown = FinalHealths(other);
        foreach (var (id, health) in shown)
        {
            if (!allowed.TryGetValue(id, out var set) || !set.Contains(health))
                return "device 1 ends showing " + id + " at " + health + "; device 0 showed " + (set is null ? "nothing" : string.Join(" or ", set)) + " at the end";
        }
        // A player device 1 never saw hit must have been hit only in that last second, if at all.
        var missed = hitBefore.Where(id => !shown.ContainsKey(id)).ToList();
        return missed.Count == 0 ? null : "device 1 showed no hit of " + string.Join(", ", missed) + ", though device 0 did before the end";
    }

    [GeneratedRegex(@"Health of (?:local|network) player (\w+): (\d+)$")]
    private static partial Regex HealthLine();

    private static Dictionary<string, int> FinalHealths(List<string> log)
    {
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var text in log)
        {
            var m = HealthLine().Match(text);
            if (m.Success) last[m.Groups[1].Value] = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        return last;
    }

    private static string? Peers(LanDevice[] d, string prefix, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        foreach (var device in d)
        {
            if (!device.WaitFor(l => SeesOneMoving(l, prefix), deadline - DateTime.UtcNow))
                return "not finished: " + device.Name + " does not see exactly one other avatar move";
        }
        var seenBy0 = Newest(d[0].Texts(), prefix).Single();
        var seenBy1 = Newest(d[1].Texts(), prefix).Single();
        if (seenBy0 == seenBy1) return "both devices show the same avatar " + seenBy0 + " as the other's";
        if (d[1].Terminate(TimeSpan.FromSeconds(10)) != 0) return "device 1 did not quit cleanly on SIGTERM";
        // The goodbye must arrive: a time-out of silence would take longer than this.
        if (!d[0].WaitFor(l => Newest(l, prefix).Count == 0, LeaveLimit))
            return "device 0 still shows " + string.Join(", ", Newest(d[0].Texts(), prefix)) + " after device 1 quit";
        return null;
    }

    /// <summary>Per avatar id, the positions the peers lines showed.</summary>
    private static Dictionary<string, HashSet<string>> Positions(List<string> log, string prefix)
    {
        var seen = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)))
        {
            foreach (var part in line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var at = part.IndexOf('@', StringComparison.Ordinal);
                if (at <= 0) continue;
                if (!seen.TryGetValue(part[..at], out var set)) seen[part[..at]] = set = [];
                set.Add(part[(at + 1)..]);
            }
        }
        return seen;
    }

    /// <summary>The avatar ids in the newest peers line.</summary>
    private static List<string> Newest(List<string> log, string prefix)
    {
        var line = log.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (line is null) return [];
        return [.. line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('@')[0])];
    }

    private static bool SeesOneMoving(List<string> log, string prefix) =>
        Newest(log, prefix) is [var id] && Positions(log, prefix).TryGetValue(id, out var at) && at.Count >= 3;
}

/// <summary>Lines every LAN server writes.</summary>
public static class LanServerLines
{
    public const string Running = "------- server is running -------";
    public const string CouldNotListen = "could not listen on port";
    public const string Stopped = "stopped listening on port";
}
