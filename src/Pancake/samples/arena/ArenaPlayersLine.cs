using System.Text;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>The game screen's line of who is in the arena, rewritten only when someone comes or
/// goes, and under it for a few seconds who just left.</summary>
public sealed class ArenaPlayersLine : Component, IUpdate
{
    public const float NoteSeconds = 4f;

    public UiText? text;
    public UiText? note;
    /// <summary>
    /// Starts at −1, which no count can equal, so the first count taken writes the text even when
    /// it is zero.
    /// </summary>
    private int shown = -1;

    public void OnUpdate()
    {
        var network = NetworkManager.instance;
        if (text is null || network is null) return;
        if (note is not null) note.Text = Engine.Time.RealTime - network.NoteAt < NoteSeconds ? network.Note : "";
        var count = 0;
        foreach (var entry in network.networkPlayers)
        {
            if (entry.Value.SceneObject.Exists) count++;
        }
        if (count == shown) return;
        shown = count;
        var line = new StringBuilder(count == 1 ? "Only you so far" : count + " players: ");
        if (count > 1)
        {
            var first = true;
            foreach (var entry in network.networkPlayers)
            {
                var player = entry.Value;
                if (!player.SceneObject.Exists) continue;
                if (!first) line.Append(", ");
                line.Append(player.isLocalPlayer ? "you" : player.name);
                first = false;
            }
        }
        text.Text = line.ToString();
    }
}
