using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Zorvic.Pancake.Net;

namespace Zorvic.App;

/// <summary>
/// What each option with a value takes, read alike by the full parser and by
/// <see cref="QuickCommandLine"/>, and the message a player sees when a value is not that: the
/// option, what it takes, an example. Numbers are read the parser's own way (current culture).
/// </summary>
internal static class OptionValues
{
    public const string FramesRule = "--frames takes a whole number of frames from 1 to 2147483647, for example --frames 600";
    public const string SeedRule = "--seed takes a whole number from -2147483648 to 2147483647, for example --seed 42";
    public const string ServerPortRule = "--server-port takes a UDP port number from 1 to 65535, for example --server-port 3310";
    public const string FrameDeltaRule = "--frame-delta takes a number of seconds above 0 and at most 1, for example --frame-delta 0.0166667";
    public const string WindowSizeRule = "--window-size takes a width and a height in pixels, each from 100 to 8192, for example --window-size 540x960";
    public const string LeaveAfterRule = "--autoplay-leave-after takes a number of seconds from 0 to 86400, for example --autoplay-leave-after 30";
    public const string LanAddressRule = "--lan-address takes this machine's own IPv4 address on the local network, for example --lan-address 192.168.1.20";

    /// <summary>The rule of every option that takes a value, by name: said with any error about it
    /// (a missing value too).</summary>
    public static readonly IReadOnlyDictionary<string, string> Rules = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--frames"] = FramesRule,
        ["--seed"] = SeedRule,
        ["--server-port"] = ServerPortRule,
        ["--frame-delta"] = FrameDeltaRule,
        ["--window-size"] = WindowSizeRule,
        ["--lan-address"] = LanAddressRule,
        ["--autoplay-leave-after"] = LeaveAfterRule,
        ["--scene"] = "--scene takes the name of a scene, for example --scene ZORVIC",
        ["--screenshot"] = "--screenshot takes the PNG file to write, for example --screenshot shot.png",
        ["--data-dir"] = "--data-dir takes a folder, for example --data-dir ~/pancake-data",
        ["--probe"] = "--probe takes the name of an object in the scene, for example --probe Plate",
        ["--server"] = "--server takes the name of a LAN server, for example --server room",
    };

    /// <summary>The parser's message, followed by the option's rule when the message does not hold it.</summary>
    public static string Explain(ParseError error)
    {
        if (error.SymbolResult is OptionResult { Option.Name: var name } && Rules.TryGetValue(name, out var rule)
            && !error.Message.Contains(rule, StringComparison.Ordinal))
            return error.Message + " " + rule + ".";
        return error.Message;
    }

    public static bool TryFrames(string text, out int frames) => int.TryParse(text, out frames) && frames >= 1;

    public static bool TrySeed(string text, out int seed) => int.TryParse(text, out seed);

    public static bool TryServerPort(string text, out int port) => int.TryParse(text, out port) && port is >= 1 and <= 65535;

    public static bool TryFrameDelta(string text, out float seconds) => float.TryParse(text, out seconds) && seconds > 0f && seconds <= 1f;

    public static bool TryLeaveAfter(string text, out float seconds) => float.TryParse(text, out seconds) && seconds is >= 0f and <= 86400f;

    /// <summary>A window size in pixels, "WxH" (either x), each side from 100 to 8192.</summary>
    public static bool TryWindowSize(string text, out WindowSize size)
    {
        size = DefaultWindowSize;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < 100 or > 8192 || height is < 100 or > 8192)
            return false;
        size = new WindowSize(width, height);
        return true;
    }

    /// <summary>The window's size when --window-size is not given.</summary>
    public static readonly WindowSize DefaultWindowSize = new(540, 960);

    public static bool IsLanAddress(string text) => LanAddressing.NormalizeUserAddress(text) is not null;

    public delegate bool Reader<T>(string text, out T value);

    /// <summary>Reads the option's value with <paramref name="read"/>; a value it refuses is an error
    /// that names the option's rule and the value given.</summary>
    public static void Use<T>(Option<T?> option, Reader<T> read, string rule) where T : struct =>
        option.CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (read(text, out var value)) return value;
            result.AddError(Refused(rule, text));
            return null;
        };

    /// <summary>A text option whose value must pass <paramref name="accepts"/>.</summary>
    public static void Check(Option<string?> option, Func<string, bool> accepts, string rule) =>
        option.Validators.Add(result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (!accepts(text)) result.AddError(Refused(rule, text));
        });

    private static string Refused(string rule, string text) => $"{rule} (not \"{text}\").";
}

/// <summary>A window's width and height in pixels.</summary>
internal readonly record struct WindowSize(int Width, int Height);
