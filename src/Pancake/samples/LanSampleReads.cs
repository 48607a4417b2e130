using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples;

/// <summary>
/// What the samples read from other devices and how they clean what they send: relayed numbers are
/// refused when they are not finite or lie beyond ±<see cref="CoordinateLimit"/>, so a bad datagram
/// cannot throw an avatar or a cube out of the world; names lose what would break the fields.
/// </summary>
internal static class LanSampleReads
{
    public const float CoordinateLimit = 10000f;
    public const int NameLimit = 16;
    public const string DefaultName = "Player";

    /// <exception cref="FormatException">Not a real, not finite, or beyond the limit.</exception>
    public static float Coordinate(string text)
    {
        var value = LanValues.ReadReal(text);
        return MathF.Abs(value) <= CoordinateLimit ? value : throw new FormatException("beyond ±10000: \"" + text + "\"");
    }

    /// <summary>x;y;z with every part a coordinate.</summary>
    /// <exception cref="FormatException">The text does not read so.</exception>
    public static Vector3 Vector3(string text)
    {
        var v = LanValues.StringToVector3(text);
        return InRange(v.X) && InRange(v.Y) && InRange(v.Z) ? v : throw new FormatException("beyond ±10000: \"" + text + "\"");
    }

    /// <summary>x;y;z;w read as a rotation; a zero or out-of-range quaternion fails.</summary>
    /// <exception cref="FormatException">The text does not read so.</exception>
    public static Quaternion Rotation(string text)
    {
        var v = LanValues.StringToVector4(text);
        return Rotation(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Four coordinates as a unit rotation.</summary>
    /// <exception cref="FormatException">Out of range, or too close to zero to have a direction.</exception>
    public static Quaternion Rotation(float x, float y, float z, float w)
    {
        if (!InRange(x) || !InRange(y) || !InRange(z) || !InRange(w)) throw new FormatException("rotation beyond ±10000");
        var q = new Quaternion(x, y, z, w);
        var length = q.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) throw new FormatException("rotation without a direction");
        return Quaternion.Normalize(q);
    }

    private static bool InRange(float v) => float.IsFinite(v) && MathF.Abs(v) <= CoordinateLimit;

    /// <summary>
    /// A name fit to travel as one field: ":" becomes "-", control characters are dropped, accents
    /// are folded to plain letters (the servers pass 7-bit text only), at most 16 characters, and
    /// an empty result becomes "Player".
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultName;
        var folded = name.Normalize(NormalizationForm.FormD);
        var builder = new StringBuilder(NameLimit);
        foreach (var c in folded)
        {
            if (builder.Length >= NameLimit) break;
            if (char.IsControl(c)) continue;
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) continue;
            if (c == ':') builder.Append('-');
            else if (c > 127) builder.Append('?');
            else builder.Append(c);
        }
        var cleaned = builder.ToString().Trim();
        return cleaned.Length == 0 ? DefaultName : cleaned;
    }

    /// <summary>
    /// A client port drawn from 3001 to 3309 as the samples do, skipping ports another socket on
    /// this machine already holds, so two clients on one computer do not share one and lose answers.
    /// </summary>
    public static int DrawClientPort(GameEngine engine)
    {
        var port = engine.Random.Range(3001, 3310);
        for (var attempt = 0; attempt < 32 && !IsFree(port); attempt++) port = engine.Random.Range(3001, 3310);
        return port;
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Any, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
