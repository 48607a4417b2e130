using System.Globalization;
using System.Numerics;
using System.Text;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples;

/// <summary>
/// What the samples add to the shared field readers: a field that does not read ends the handler
/// (the message is dropped, as any failing read), a rotation must have a direction, and a typed
/// name follows the shared name rule, so "Zoë" arrives as "Zoe" rather than "Zo?".
/// </summary>
internal static class LanSampleReads
{
    /// <summary>Three coordinates from the fields <paramref name="first"/> to first + 2.</summary>
    /// <exception cref="FormatException">A field is missing, not finite or beyond ±10 000.</exception>
    public static Vector3 Position(string[] pack, int first) =>
        LanValues.TryReadVector3(pack, first, out var v) ? v : throw new FormatException("not a position");

    /// <summary>One field written x;y;z.</summary>
    /// <exception cref="FormatException">It does not read so.</exception>
    public static Vector3 Position(string field) =>
        LanValues.TryReadVector3(field, out var v) ? v : throw new FormatException("not a position: \"" + field + "\"");

    /// <summary>A unit rotation from the fields <paramref name="first"/> to first + 3.</summary>
    /// <exception cref="FormatException">A field does not read, or the rotation has no direction.</exception>
    public static Quaternion Rotation(string[] pack, int first) =>
        LanValues.TryReadQuaternion(pack, first, out var q) ? Unit(q) : throw new FormatException("not a rotation");

    /// <summary>A unit rotation from one field written x;y;z;w.</summary>
    /// <exception cref="FormatException">It does not read, or has no direction.</exception>
    public static Quaternion Rotation(string field) =>
        LanValues.TryReadQuaternion(field, out var q) ? Unit(q) : throw new FormatException("not a rotation: \"" + field + "\"");

    private static Quaternion Unit(Quaternion q) =>
        TryUnit(ref q) ? q : throw new FormatException("a rotation without a direction");

    /// <summary>The shortest rotation that still has a direction. Every sender writes a transform's
    /// rotation, which is unit length, to seven digits: its length is 1 within about 1e-6, far above
    /// this. Shorter ones (all zero, or noise) would squash the object to nothing.</summary>
    public const float ShortestRotation = 1e-4f;

    /// <summary>Normalises <paramref name="q"/> when it is at least <see cref="ShortestRotation"/>
    /// long; a shorter one fails and stays as it was.</summary>
    public static bool TryUnit(ref Quaternion q)
    {
        if (q.Length() < ShortestRotation) return false;
        q = Quaternion.Normalize(q);
        return true;
    }

    /// <summary>The typed name as it may be sent: the shared name rule (letters folded, the rest dropped).</summary>
    public static string Name(string? typed) => LanNames.Clean(typed);

    /// <summary>Makes a name field show what is typed as the others will see it: plain letters
    /// (<see cref="LanNames.Fold"/>), never a "?" for a letter the font or a server lacks.</summary>
    public static void FoldAsTyped(Zorvic.Engine.UI.UiInputField field) => field.OnValueChanged = typed =>
    {
        var plain = LanNames.Fold(typed);
        if (plain != typed) field.Text = plain;
    };
}
