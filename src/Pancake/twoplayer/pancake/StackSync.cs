using System.Globalization;
using System.Numerics;
using System.Text;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// Makes the two kitchens agree on the stack when a turn passes. Each device simulates its own
/// stack, and the two can drift apart (one stack on its plate, the other's in the air); the device
/// whose turn ends knows its own stack, so it sends every pancake's pose on its plate
/// ("STACK2:id:sequence:count:x;y;z:x;y;z;w:…", plate-local position and rotation, bottom pancake
/// first), repeated until the other device acknowledges it (the room's echo only says the room
/// has it: the copy to the other device may still be lost). The other device, when any pancake lies
/// further from that pose than <see cref="PositionTolerance"/> or <see cref="AngleToleranceDegrees"/>,
/// lays its stack as sent; a stack within the tolerance is left as it is. A message whose counts do
/// not match, or any of whose numbers does not read (NaN, ±∞, beyond 10 000), is dropped whole; a
/// repeated copy is applied once. Lives beside the two-player client, on its scene object.
/// </summary>
public sealed class StackSync : Component
{
    /// <summary>Most pancakes one message carries (the bottom ones of a taller stack); more is refused.</summary>
    public const int MaxPancakes = 128;

    /// <summary>How far (plate-local units) a pancake may lie from the sent pose and count as agreeing.</summary>
    public const float PositionTolerance = 0.05f;

    /// <summary>How far (degrees) a pancake may be turned from the sent pose and count as agreeing.</summary>
    public const float AngleToleranceDegrees = 3f;

    // Kept for the application's life like the player id, so a new visit's numbers stay above the last.
    private static long lastSequence;

    static StackSync() => InstanceSlots.Track(static () => lastSequence = 0);

    private readonly Vector3[] positions = new Vector3[MaxPancakes];
    private readonly Quaternion[] rotations = new Quaternion[MaxPancakes];
    private readonly StringBuilder text = new();
    private int pendingTicket;

    /// <summary>The stack sync of the two-player client, added when missing.</summary>
    public static StackSync Of(Component net) => net.GetComponent<StackSync>() ?? net.SceneObject.AddComponent<StackSync>();

    /// <summary>Sends the stack on <paramref name="plate"/> (its first child) to the other device,
    /// repeated until that device acknowledges it. Nothing without a player id or a stack container.</summary>
    public void Send(TicTacNetworkManager net, Transform plate)
    {
        if (net.myId.Length == 0 || plate.ChildCount == 0) return;
        var stack = plate.GetChild(0);
        var count = Math.Min(stack.ChildCount, MaxPancakes);
        var sequence = ++lastSequence;
        text.Clear().Append(net.myId).Append(':').Append(sequence.ToString(CultureInfo.InvariantCulture)).Append(':').Append(LanValues.WriteInt(count));
        for (var i = 0; i < count; i++)
        {
            var p = stack.GetChild(i);
            text.Append(':').Append(LanValues.Vector3ToString(p.LocalPosition)).Append(':').Append(LanValues.Vector4ToString(p.LocalRotation));
        }
        // A newer stack makes the older one moot.
        var resender = net.Session.Resender;
        resender.Cancel(pendingTicket);
        pendingTicket = resender.Send(RoomMessages.Stack2, text.ToString(), ackKey: AckKey(net.myId, sequence));
    }

    /// <summary>"STACK": the other device's stack, or the room's echo of this device's own.</summary>
    public void OnStack(SocketUDPEvent data)
    {
        if (TicTacNetworkManager.instance is not { } net) return;
        var pack = data.pack;
        if (pack.Length < 4 || !long.TryParse(pack[2], NumberStyles.None, CultureInfo.InvariantCulture, out var sequence)) return;
        var sender = pack[1];
        if (sender == net.myId) return;
        if (!LanValues.TryReadIndex(pack[3], MaxPancakes + 1, out var count) || pack.Length != 4 + 2 * count) return;
        for (var i = 0; i < count; i++)
        {
            if (!LanValues.TryReadVector3(pack[4 + 2 * i], out positions[i]) || !LanValues.TryReadQuaternion(pack[5 + 2 * i], out var r)) return;
            var length = r.Length();
            if (length < 1e-3f) return;
            rotations[i] = Quaternion.Normalize(r);
        }
        // Every good copy is acknowledged (the sender may have missed the first answer); only the first is laid.
        net.Session.EmitAck(AckKey(sender, sequence));
        if (!net.Session.Duplicates.FirstTime(sender, sequence)) return;
        if (MultiplayerManager.Instance?.Plate is not { } plate || plate.Transform.ChildCount == 0) return;
        Lay(plate.Transform.GetChild(0), count, sequence);
    }

    /// <summary>Lays the common part of the stack as sent, unless every pancake already agrees.</summary>
    private void Lay(Transform stack, int count, long sequence)
    {
        var common = Math.Min(count, stack.ChildCount);
        var agrees = true;
        for (var i = 0; i < common && agrees; i++) agrees = Agrees(stack.GetChild(i), i);
        if (agrees) return;
        Engine.Log.Write("stack " + sequence.ToString(CultureInfo.InvariantCulture) + " laid: " + LanValues.WriteInt(common) + " pancakes as the other kitchen has them");
        for (var i = 0; i < common; i++)
        {
            var p = stack.GetChild(i);
            p.LocalPosition = positions[i];
            p.LocalRotation = rotations[i];
            if (p.SceneObject.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    private bool Agrees(Transform pancake, int i) =>
        Vector3.Distance(pancake.LocalPosition, positions[i]) <= PositionTolerance && AngleDegrees(pancake.LocalRotation, rotations[i]) <= AngleToleranceDegrees;

    /// <summary>The angle between two rotations, in degrees.</summary>
    public static float AngleDegrees(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    private static string AckKey(string sender, long sequence) => "stack " + sender + " " + sequence.ToString(CultureInfo.InvariantCulture);
}
