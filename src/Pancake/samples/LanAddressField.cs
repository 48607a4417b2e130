using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples;

/// <summary>
/// The join-by-address field of the samples, with the two-player lobby's rule: a typed IPv4
/// address makes every message go there instead of the broadcast (a server on another network, or
/// one where broadcasts do not arrive); blank goes back to the broadcast; anything else is refused
/// with the lobby's message on the line below, and the address in use stays.
/// </summary>
internal static class LanAddressField
{
    public const string Placeholder = "Host address (optional)";
    public const string BroadcastLine = "Or type the host's address, like 192.168.1.20";

    public static string DirectLine(string address) => "Messages go to " + address;

    /// <summary>The field and its line, centred at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static UiInputField Build(GameEngine e, Transform parent, Vector2 at, Func<LanClientSession?> session, Vector2? anchor = null)
    {
        var field = UiField.Build(e, parent, "AddressField", "Address", SceneArt.Get(e, SpriteNames.Pill), Look, at, Placeholder, 15, anchor ?? UiKit.Center);
        var line = UiKit.Label(e, "AddressLine", parent, BroadcastLine, 20f, ScenePalette.TextDark, at - new Vector2(0f, 46f), new Vector2(580f, 30f),
            anchor ?? UiKit.Center, bold: false);
        field.OnEndEdit = typed => Apply(session(), field, line, typed);
        return field;
    }

    private static readonly UiField.Look Look = new(ScenePalette.Syrup, new Vector2(400f, 62f), new Vector2(370f, 54f),
        new(30f, ScenePalette.TextLight, Shadow: false), new(26f, ScenePalette.Cream.WithAlpha(0.75f), Bold: false, Shadow: false));

    /// <summary>Applies the field's lines to what <see cref="Take"/> made of the typed text.</summary>
    public static void Apply(LanClientSession? session, UiInputField field, UiText line, string typed)
    {
        if (Take(session, field, typed) is not { } address) return;
        if (address.Problem is { } problem)
        {
            line.Text = problem;
            line.Color = ScenePalette.Berry;
            return;
        }
        line.Color = ScenePalette.TextDark;
        line.Text = address.InUse.Length == 0 ? BroadcastLine : DirectLine(address.InUse);
    }

    /// <summary>The rule itself, for every sample's address field: the session takes the typed text
    /// or says why not, and the field then shows the address in use (blank for the broadcast). Null
    /// while the sample has no session.</summary>
    public static (string InUse, string? Problem)? Take(LanClientSession? session, UiInputField field, string typed)
    {
        if (session?.Client is not { } client) return null;
        if (!session.SetDirectAddress(typed, out var problem)) return (client.directAddress, problem);
        if (field.Text != client.directAddress) field.Text = client.directAddress;
        return (client.directAddress, null);
    }
}
