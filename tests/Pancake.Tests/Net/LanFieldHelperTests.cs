/*
 * Checks the helpers that turn typed names and received text fields into usable values, without
 * opening a socket. Names go through LanNames.Clean and must then survive LanText.Cut and the
 * encodings unchanged. Coordinates, vectors, rotations and indexes go through the
 * LanValues.TryRead methods, which report failure by returning false and leaving a default value,
 * never a partly read one. The tables hold the edge cases, and a null expectation in them means
 * the field must be refused.
 */
using System.Numerics;
using System.Text;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

public class LanFieldHelperTests
{
    /// <summary>
    /// The order of the steps matters. The Strasse row folds to 20 characters and is cut to 16;
    /// cutting first would keep 16 characters that then fold to 19, over the limit. Spaces are
    /// trimmed after the cut too: fifteen letters, five spaces and "p" are cut to the letters and
    /// one space, and that space goes.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("a:b:c", "a;b;c")]
    [InlineData("  Bo b \t", "Bo b")]
    [InlineData("x\ny\r\0z\u007f\u0085", "xyz")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("abcdefghijklmno\U0001F600", "abcdefghijklmno")] // no plain form: dropped, never "?"
    [InlineData("a\ud800b\udc00c", "abc")] // halves of a pair on their own
    [InlineData("Ren\u00e9e \u00d6laf", "Renee Olaf")]
    [InlineData("Bj\u00f6rn \u00d8", "Bjorn O")]
    [InlineData("Stra\u00dfe \u00c6sir \u0152uvre", "Strasse AEsir OE")] // folded first, then cut at 16
    [InlineData("\u0141\u00f3d\u017a \u00de\u00f3r \u0111", "Lodz Thor d")]
    [InlineData("\uff21\uff4e\u00a0\ufb01", "An fi")] // full-width letters, a no-break space, a ligature
    [InlineData("\u674e\u5a1c", "Player")] // nothing plain left
    [InlineData("?Zo\u00eb?", "?Zoe?")] // a typed "?" stays
    [InlineData("abcdefghijklmno     p", "abcdefghijklmno")]
    [InlineData("", "Player")]
    [InlineData("   ", "Player")]
    [InlineData("\n\t", "Player")]
    [InlineData(null, "Player")]
    [InlineData("\u00e9l\u00e8ve", "eleve")]
    public void Names_are_cleaned_into_one_field(string? typed, string expected)
    {
        var clean = LanNames.Clean(typed);
        Assert.Equal(expected, clean);
        Assert.InRange(clean.Length, 1, LanNames.MaxLength);
        // Exactly one field may equal the name. A colon left inside it would split it and shift
        // the fields behind it.
        Assert.Single(LanText.Cut("JOIN:" + clean + ":1"), p => p == clean);
        // Plain ASCII: it crosses a server as it is, so no screen ever shows a "?" it did not type.
        Assert.Equal(clean, LanText.ServerEncoding.GetString(LanText.ServerEncoding.GetBytes(clean)));
    }

    [Fact]
    public void The_colon_substitute_crosses_both_encodings_unchanged()
    {
        var clean = LanNames.Clean("a:b");
        // The name has to survive both directions, since client and server each encode with their
        // own encoding.
        foreach (var encoding in new[] { LanText.ClientEncoding, LanText.ServerEncoding })
            Assert.Equal(clean, encoding.GetString(encoding.GetBytes(clean)));
        Assert.Equal("?", Encoding.ASCII.GetString(LanText.ServerEncoding.GetBytes("\u00b7"))); // why not a middle dot
    }

    /// <summary>
    /// The limit itself is allowed, in either sign and also written as 1E+04. 10000.01 is still
    /// distinct from 10000 as a float, so it is refused. A decimal comma, a leading space and an
    /// empty field are not numbers here.
    /// </summary>
    [Theory]
    [InlineData("4", 4f)]
    [InlineData("-3.41", -3.41f)]
    [InlineData("10000", 10000f)]
    [InlineData("-10000", -10000f)]
    [InlineData("1E+04", 10000f)]
    [InlineData("10000.01", null)]
    [InlineData("-1E+05", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("-Infinity", null)]
    [InlineData("1E+39", null)]
    [InlineData("1,5", null)]
    [InlineData("", null)]
    [InlineData(" 1", null)]
    public void Coordinates_are_finite_and_within_ten_thousand(string field, float? expected)
    {
        Assert.Equal(expected is not null, LanValues.TryReadCoordinate(field, out var value));
        // A refused field leaves 0 in the out value, not the number that was out of range.
        Assert.Equal(expected ?? 0f, value);
    }

    [Fact]
    public void Vectors_and_rotations_read_from_separate_fields_or_one_field()
    {
        // The start index is that of the first number: the position takes fields 2 to 4 and the
        // rotation fields 5 to 8, in the order x, y, z, w.
        string[] pack = ["MOVE", "id", "1", "-2.5", "3", "0", "0", "0.7071068", "0.7071068"];
        Assert.True(LanValues.TryReadVector3(pack, 2, out var position));
        Assert.Equal(new Vector3(1, -2.5f, 3), position);
        Assert.True(LanValues.TryReadQuaternion(pack, 5, out var rotation));
        Assert.Equal(new Quaternion(0, 0, 0.7071068f, 0.7071068f), rotation);

        // A vector reads its first three parts and ignores what follows, so the unreadable fourth
        // part does no harm.
        Assert.True(LanValues.TryReadVector3("1;2;3;junk", out position));
        Assert.Equal(new Vector3(1, 2, 3), position);
        Assert.True(LanValues.TryReadQuaternion("0;0;0;1", out rotation));
        Assert.Equal(Quaternion.Identity, rotation);
    }

    /// <summary>
    /// The start near int.MaxValue is there for the bounds check: start + 2 would wrap round to a
    /// negative number and look as if it were inside the array. Only the last row has three good
    /// numbers, so there the vector reads while the rotation fails.
    /// </summary>
    public static TheoryData<string, string?[]?, int, bool> BadRotationFields => new()
    {
        // label, fields, start, whether the first three still read as a vector
        { "missing field", ["MOVE", "id", "1", "2"], 2, false },
        { "start past the end", ["MOVE", "1", "2", "3"], 4, false },
        { "negative start", ["1", "2", "3"], -1, false },
        { "start near int.MaxValue", ["1", "2", "3"], int.MaxValue, false },
        { "no fields", null, 0, false },
        { "a null field", ["1", null, "3", "4"], 0, false },
        { "NaN", ["1", "NaN", "3", "4"], 0, false },
        { "infinite", ["1", "2", "-Infinity", "4"], 0, false },
        { "fourth beyond the limit", ["1", "2", "3", "1E+05"], 0, true },
    };

    [Theory]
    [MemberData(nameof(BadRotationFields))]
    public void Vectors_from_fields_fail_as_a_whole(string label, string?[]? fields, int start, bool vectorReads)
    {
        Assert.False(LanValues.TryReadQuaternion(fields, start, out var rotation), label);
        Assert.Equal(default, rotation);
        Assert.Equal(vectorReads, LanValues.TryReadVector3(fields, start, out var vector));
        // Even where the first field is a good 1, a later bad field must leave the whole vector at
        // its default.
        Assert.Equal(vectorReads ? new Vector3(1, 2, 3) : default, vector);
    }

    /// <summary>
    /// "1;2;3" and "1;2;3;4E+04" give a vector but no rotation: the fourth part is missing in one
    /// and beyond 10000 in the other. An empty part, as in "1;;3;4", counts as bad and is not
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("1;2", false)]
    [InlineData("1;NaN;3;4", false)]
    [InlineData("1;2;3;4E+04", true)]
    [InlineData("1;;3;4", false)]
    [InlineData("1;2;3", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Rotations_from_one_field_fail_on_a_missing_or_bad_part(string? field, bool vectorReads)
    {
        Assert.False(LanValues.TryReadQuaternion(field, out var rotation));
        Assert.Equal(default, rotation);
        Assert.Equal(vectorReads, LanValues.TryReadVector3(field, out var vector));
        Assert.Equal(vectorReads ? new Vector3(1, 2, 3) : default, vector);
    }

    /// <summary>
    /// An index is valid from 0 up to count - 1, so 8 passes with a count of 9 and 9 does not. Only
    /// digits are accepted, leading zeros included; a number too large for an int is refused, and a
    /// count of zero or less has no valid index.
    /// </summary>
    [Theory]
    [InlineData("0", 9, 0)]
    [InlineData("8", 9, 8)]
    [InlineData("08", 9, 8)]
    [InlineData("9", 9, null)]
    [InlineData("-1", 9, null)]
    [InlineData("+1", 9, null)]
    [InlineData(" 1", 9, null)]
    [InlineData("1.0", 9, null)]
    [InlineData("99999999999", 9, null)]
    [InlineData("0", 0, null)]
    [InlineData("0", -3, null)]
    [InlineData("", 9, null)]
    public void Indexes_read_only_inside_the_count(string field, int count, int? expected)
    {
        Assert.Equal(expected is not null, LanValues.TryReadIndex(field, count, out var index));
        Assert.Equal(expected ?? 0, index);
    }
}
