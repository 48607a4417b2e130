using System.Net;

namespace Zorvic.Pancake.Net;

/// <summary>
/// A table server whose messages that must arrive (a join's answer, a spawn, a game over, a
/// goodbye) are sent again until their receiver acknowledges them with "LAN_ACK" (see
/// <see cref="LanServerRepeats"/>): only to seats that proved their address when the message went
/// out, so a forged join is answered no more often than before.
/// </summary>
public abstract class RepeatingTableServer<TClient> : ClientTableServer<TClient> where TClient : class
{
    private LanServerRepeats? repeats;

    protected RepeatingTableServer()
    {
        Handle(LanMessages.Ack, (pack, from) => Repeats.Acknowledge(pack, from));
    }

    /// <summary>What this room sends again until its receiver acknowledges it.</summary>
    public LanServerRepeats Repeats => repeats ??= new LanServerRepeats(Engine.Clock, TrySend);

    protected override void OnLoopPass(long now)
    {
        base.OnLoopPass(now);
        repeats?.Update(now);
    }

    /// <summary>Sends <paramref name="text"/> to every seat but <paramref name="exceptId"/> and keeps
    /// repeating it to each until it acknowledges <paramref name="ackKey"/>; <paramref name="noRepeatTo"/>
    /// (a leaver) gets it once.</summary>
    protected void SendSure(string? exceptId, string text, string ackKey, string? replaceKey = null, string? logBeforeEach = null, string? noRepeatTo = null)
    {
        var bytes = LanText.ServerEncoding.GetBytes(text);
        var now = Engine.Clock.GetTimestamp();
        foreach (var entry in connectedClients)
        {
            if (exceptId is not null && string.Equals(entry.Key, exceptId, StringComparison.Ordinal)) continue;
            if (logBeforeEach is not null) Engine.Log.Write(logBeforeEach);
            SendToSeat(entry.Key, bytes);
            var to = EndPointOf(entry.Value);
            if (!string.Equals(entry.Key, noRepeatTo, StringComparison.Ordinal) && IsProven(to)) Repeats.Add(to, ackKey, bytes, now, replaceKey);
        }
    }

    /// <summary>Sends to one seat and repeats until it acknowledges <paramref name="ackKey"/>.</summary>
    protected void SendSureTo(string id, string text, string ackKey)
    {
        var bytes = LanText.ServerEncoding.GetBytes(text);
        SendToSeat(id, bytes);
        var to = EndPointOf(connectedClients[id]);
        if (IsProven(to)) Repeats.Add(to, ackKey, bytes, Engine.Clock.GetTimestamp());
    }
}
