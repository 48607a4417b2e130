using System.Text;
using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// The arena playing itself: it joins the server it finds, or hosts when none answers within a
/// few seconds (unless a join address is set: then it waits for that server); in game the own avatar walks a loop, turns and attacks, and once a second the log
/// says where the other players' avatars are.
/// </summary>
public sealed class ArenaAutoplay : Component, IUpdate
{
    public const string PeersLine = "arena peers:";
    public float hostAfterSeconds = 2.5f;
    private float clock;
    private float untilReport = 1f;
    private bool asked;

    public void OnUpdate()
    {
        var network = NetworkManager.instance;
        if (network is null) return;
        var dt = Engine.Time.DeltaTime;
        clock += dt;
        if (!network.gameIsRunning)
        {
            if (network.waitingAnswer) return;
            if (asked && clock < 6f) return;
            if (network.serverFound)
            {
                asked = true;
                clock = 0f;
                network.EmitJoin();
            }
            // With an address given, the server is elsewhere: only join it.
            else if (clock > hostAfterSeconds && network.udpClient is not { directAddress.Length: > 0 })
            {
                asked = true;
                clock = 0f;
                UDPServer.instance?.CreateServer();
            }
            return;
        }
        untilReport -= dt;
        if (untilReport > 0f) return;
        untilReport = 1f;
        var line = new StringBuilder(PeersLine);
        foreach (var entry in network.networkPlayers)
        {
            var avatar = entry.Value;
            if (avatar.isLocalPlayer || !avatar.SceneObject.Exists) continue;
            line.Append(' ').Append(avatar.id).Append('@').Append(LanValues.Vector3ToString(avatar.Transform.Position));
        }
        Engine.Log.Write(line.ToString());
    }

    /// <summary>Walks 1.5 s, turns 1 s, and swings every 2 s.</summary>
    public sealed class Walker : IAvatarDriver
    {
        private float time;
        private float sinceAttack;

        public void Drive(PlayerManager avatar, out float walk, out float turn, out bool jump, out bool attack)
        {
            var dt = avatar.Engine.Time.DeltaTime;
            time += dt;
            sinceAttack += dt;
            var phase = time % 2.5f;
            walk = phase < 1.5f ? 1f : 0f;
            turn = phase >= 1.5f ? 0.6f : 0f;
            jump = false;
            attack = sinceAttack >= 2f;
            if (attack) sinceAttack = 0f;
        }
    }
}
