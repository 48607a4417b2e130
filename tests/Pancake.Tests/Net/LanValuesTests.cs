/*
 * Checks the text form of LAN messages: how received text is cut into fields at colons, and how
 * reals, vectors, flags, integers and ids are turned into text and read back. Tables pair a text
 * with the expected value, or with null where the reader must throw FormatException, and the
 * theory after a table runs its rows. The cut table instead goes through a connected client over
 * loopback UDP. The last three tests replace fixed rows with random CsCheck samples and check
 * rules that must hold for whatever value comes up.
 */
using System.Numerics;
using CsCheck;
using UDPClientModule;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these socket tests never overlap with
/// the other "LAN" tests.
/// </summary>
[Collection("LAN")]
public class LanValuesTests
{
    /// <summary>
    /// Columns are the text sent, the event name and the fields. A text with n colons gives n + 1
    /// fields and empty ones are kept, so "A::B:" with three colons gives four.
    /// </summary>
    public static TheoryData<string, string, string[]> Cuts => new()
    {
        { "PONG:pong!!!!", "PONG", ["PONG", "pong!!!!"] },
        { "X", "X", ["X"] },
        { "A::B:", "A", ["A", "", "B", ""] },
        // A relay that forwards pack[1] loses what came after a further colon.
        { "TEST2:1;2:3", "TEST2", ["TEST2", "1;2", "3"] },
        { ":", "", ["", ""] },
    };

    /// <summary>Through the client's own receive path on loopback: the name is the client's cut, not the test's.</summary>
    [Fact(Timeout = 20000)]
    public async Task Received_text_is_cut_at_every_colon()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        var port = LanTestBed.FreePort();
        client.connect(client.GetServerIP(), LanTestBed.FreePort(), port);
        // UDP does not resend a lost datagram, so the first one waits until the client reports
        // CONNECTED.
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));
        var peer = bed.Raw();
        foreach (var row in Cuts)
        {
            var (text, name, pack) = ((string)row[0], (string)row[1], (string[])row[2]);
            LanTestBed.Send(peer, text, port);
            SocketUDPEvent? ev = null;
            Assert.True(LanTestBed.WaitFor(() =>
            {
                // The event is taken straight from the queue, so no handler has to be registered.
                // The lock is needed because the client's listener fills the queue from another
                // thread.
                lock (client.eventQueueLock) return client.eventQueue.TryDequeue(out ev);
            }), $"'{text}' never arrived");
            Assert.Equal(name, ev!.name);
            Assert.Equal(pack, ev.pack);
        }
    }

    /// <summary>
    /// Plain notation holds from 0.0001 up to 9999999; 0.00001 and 10000000 switch to an exponent
    /// of at least two digits. Rounding to seven digits turns 123456789 into 1.234568E+08 and
    /// 1.0000001 into 1, and negative zero loses its sign.
    /// </summary>
    public static TheoryData<float, string> Reals => new()
    {
        { 4f, "4" },
        { 0.5f, "0.5" },
        { -3.41f, "-3.41" },
        { 0f, "0" },
        { 100f, "100" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { -0.000012345f, "-1.2345E-05" },
        { 9999999f, "9999999" },
        { 10000000f, "1E+07" },
        { 15000000f, "1.5E+07" },
        { 123456789f, "1.234568E+08" },
        { 1.0000001f, "1" },
        { 3.14159274f, "3.141593" },
        { -0f, "0" },
    };

    [Theory]
    [MemberData(nameof(Reals))]
    public void Reals_are_written_with_at_most_seven_digits(float value, string text)
    {
        Assert.Equal(text, LanValues.WriteReal(value));
    }

    /// <summary>
    /// Null marks a text that must be refused. "1E+39" is well formed but lies above the largest
    /// float, about 3.4E+38, so it is refused like "Infinity".
    /// </summary>
    public static TheoryData<string, float?> RealReads => new()
    {
        { "4", 4f },
        { "-3.41", -3.41f },
        { "1E-05", 0.00001f },
        { "+2.5e3", 2500f },
        { "", null },
        { " 1", null },
        { "1,5", null },
        { "NaN", null },
        { "Infinity", null },
        { "1E+39", null },
        { "0x10", null },
        { "abc", null },
    };

    [Theory]
    [MemberData(nameof(RealReads))]
    public void Reals_read_only_in_decimal_form(string text, float? expected)
    {
        var ok = LanValues.TryReadReal(text, out var value);
        Assert.Equal(expected.HasValue, ok);
        if (expected is { } e) Assert.Equal(e, value);
        else Assert.Throws<FormatException>(() => LanValues.ReadReal(text));
    }

    /// <summary>
    /// Parts after the third are ignored, but "1;2;" fails: its third part exists and is empty,
    /// which is not a real.
    /// </summary>
    public static TheoryData<string, Vector3?> Vector3Reads => new()
    {
        { "1;2;3", new Vector3(1, 2, 3) },
        { "1;2;3;9", new Vector3(1, 2, 3) },
        { "-0.5;1E-05;7", new Vector3(-0.5f, 0.00001f, 7) },
        { "1;2", null },
        { "1;2;", null },
        { "1;x;3", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Vector3Reads))]
    public void Three_vectors_read_the_first_three_parts(string text, Vector3? expected)
    {
        if (expected is { } e) Assert.Equal(e, LanValues.StringToVector3(text));
        else Assert.Throws<FormatException>(() => LanValues.StringToVector3(text));
    }

    [Fact]
    public void Four_vectors_need_four_parts()
    {
        Assert.Equal(new Vector4(1, 2, 3, 4), LanValues.StringToVector4("1;2;3;4;5"));
        // A quaternion goes through the four-vector writer in x, y, z, w order, so the identity
        // ends in 1.
        Assert.Equal("0;0;0;1", LanValues.Vector4ToString(Quaternion.Identity));
        Assert.Throws<FormatException>(() => LanValues.StringToVector4("1;2;3"));
    }

    /// <summary>
    /// Surrounding spaces are accepted here, while the real reader refuses " 1".
    /// </summary>
    public static TheoryData<string, bool?> Flags => new()
    {
        { "true", true },
        { "True", true },
        { " FALSE ", false },
        { "yes", null },
        { "", null },
        { "1", null },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Flags_read_case_insensitive(string text, bool? expected)
    {
        if (expected is { } e) Assert.Equal(e, LanValues.ReadFlag(text));
        else Assert.Throws<FormatException>(() => LanValues.ReadFlag(text));
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, so overflow must end in FormatException too.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-7", -7)]
    [InlineData("2147483648", null)]
    [InlineData("1.5", null)]
    [InlineData("", null)]
    public void Integers_read_in_decimal(string text, int? expected)
    {
        if (expected is { } e) Assert.Equal(e, LanValues.ReadInt(text));
        else Assert.Throws<FormatException>(() => LanValues.ReadInt(text));
    }

    [Fact]
    public void Ids_are_fresh_lower_case_hex()
    {
        var first = LanValues.NewPlayerId();
        var second = LanValues.NewPlayerId();
        Assert.NotEqual(first, second);
        Assert.Matches("^[0-9a-f]{17}$", first);
        Assert.Matches("^[0-9a-f]{17}$", second);
        Assert.Matches("^[0-9a-f]{32}$", LanValues.NewIdentifier());
    }

    [Fact]
    public void Every_written_real_reads_back_and_writes_the_same_text()
    {
        Gen.Float.Where(float.IsFinite).Sample(value =>
        {
            var text = LanValues.WriteReal(value);
            var read = LanValues.ReadReal(text);
            // Leaves just the significant digits: "-1.2345E-05" loses its sign, exponent, point
            // and leading zeros and becomes "12345", five digits.
            var digits = text.TrimStart('-').Split('E')[0].Replace(".", "", StringComparison.Ordinal).TrimStart('0');
            // Rounding to seven digits shifts a value by at most about 5E-07 of its size, so 1e-6
            // leaves room. float.Epsilon covers values so small that the product itself rounds to
            // zero.
            return digits.Length <= 7
                && !text.Contains(',', StringComparison.Ordinal)
                && LanValues.WriteReal(read) == text
                && Math.Abs(read - value) <= Math.Abs(value) * 1e-6f + float.Epsilon;
        });
    }

    [Fact]
    public void Written_vectors_and_flags_read_back_equal()
    {
        Gen.Select(Gen.Float.Where(float.IsFinite), Gen.Float.Where(float.IsFinite), Gen.Float.Where(float.IsFinite), Gen.Float.Where(float.IsFinite))
            .Sample((x, y, z, w) =>
            {
                var v3 = LanValues.StringToVector3(LanValues.Vector3ToString(new Vector3(x, y, z)));
                var v4 = LanValues.StringToVector4(LanValues.Vector4ToString(new Vector4(x, y, z, w)));
                // Components are compared with their own written and reread values, not with x, y
                // and z, because seven digits do not hold every float exactly.
                return v3 == new Vector3(LanValues.ReadReal(LanValues.WriteReal(x)), LanValues.ReadReal(LanValues.WriteReal(y)), LanValues.ReadReal(LanValues.WriteReal(z)))
                    && v4.W == LanValues.ReadReal(LanValues.WriteReal(w))
                    && LanValues.ReadFlag(LanValues.WriteFlag(x > 0)) == x > 0
                    && LanValues.ReadInt(LanValues.WriteInt((int)y % 100000)) == (int)y % 100000;
            });
    }

    [Fact]
    public void Any_text_cuts_into_pack_without_failing()
    {
        Gen.String.Sample(text =>
        {
            var ev = new SocketUDPEvent(text.Split(':')[0], text);
            // Joining the fields with colons must restore the text, which proves that the cut
            // drops or changes nothing, even for empty text (one empty field).
            return ev.pack.Length == text.Count(c => c == ':') + 1
                && string.Join(':', ev.pack) == text
                && ev.ToString().StartsWith("[SocketUDPEvent: name=", StringComparison.Ordinal);
        });
    }
}
