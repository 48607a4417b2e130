using System.Net;
using System.Net.Sockets;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Samples;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>The shooter's lobby: join by address, Esc while typing, and lines that do not cover each other.</summary>
[Collection(GameCollection.Name)]
public class ShooterLobbyTests
{
    private static RectF Rect(ShooterWorld w, string name) => w.Find(name).GetComponent<UiRect>()!.GetScreenRect();

    private static bool Overlap(RectF a, RectF b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    [Fact(Timeout = 60000)]
    public async Task A_typed_address_takes_the_messages_anything_else_is_refused_and_blank_goes_back_to_the_broadcast()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        // The host elsewhere: a socket on another loopback address, on the room's port.
        using var host = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        host.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.9"), w.ServerPort));
        var field = w.Screens.inputAddress!;
        var line = w.Find("AddressLine").GetComponent<UiText>()!;
        var client = w.Network.udpClient!;

        // Digits typed in the lobby open the address; Enter ends it and the rule applies.
        w.Engine.Input.TypeText("1");
        w.Step();
        w.Engine.Input.TypeText("27.0.0.9");
        w.Step();
        Assert.True(field.IsFocused);
        w.Press(Key.Enter);
        Assert.Equal("127.0.0.9", client.directAddress);
        Assert.Equal(LanAddressField.DirectLine("127.0.0.9"), line.Text);
        Assert.True(w.PumpUntil(() => host.Available > 0), "the ping did not go to the typed address");
        Assert.Equal("PING:ping!!!!", LanTestBed.Receive(host));

        // Not an address: refused with the lobby's text, the address in use stays.
        field.Focus();
        field.Text = "abc-x1234567890";
        w.Press(Key.Enter);
        Assert.Equal("127.0.0.9", client.directAddress);
        Assert.Equal("\"abc-x1234567890\" is not an address like 192.168.1.20", line.Text);
        Assert.True(line.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Width <= Rect(w, "LobbyCard").Width);

        // Blank: back to the broadcast.
        field.Focus();
        field.Text = "";
        w.Press(Key.Enter);
        Assert.Equal("", client.directAddress);
        Assert.Equal(LanAddressField.BroadcastLine, line.Text);
    }

    [Fact(Timeout = 60000)]
    public async Task Esc_while_typing_ends_the_edit_and_keeps_the_text_instead_of_leaving()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        w.Step(70);
        w.Engine.Input.TypeText("Mira");
        w.Step();
        Assert.True(w.Screens.inputLogin!.IsFocused);
        w.Hold(Key.Escape, 30);
        w.Step();
        Assert.Equal(ShooterSample.SceneName, w.Engine.Scenes.ActiveName);
        Assert.False(w.Screens.inputLogin.IsFocused);
        Assert.Equal("Mira", w.Screens.inputLogin.Text);
        // Let go and pressed again, Esc leaves as before.
        w.Step(2);
        w.Hold(Key.Escape, 2);
        w.Step(2);
        Assert.Equal(Zorvic.Pancake.Scenes.PancakeScenes.Menu, w.Engine.Scenes.ActiveName);
    }

    [Fact(Timeout = 60000)]
    public async Task The_finding_pill_and_the_message_line_cover_no_button_status_line_or_gunner()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        w.Screens.ShowLoadingImg();
        w.Screens.ShowMessage("Zed left");
        w.Step();
        var pill = Rect(w, "LoadingPill");
        var message = Rect(w, "MessageText");
        foreach (var widget in new[] { "BackButton", "JoinButton", "NameField", "AddressField", "GunnerPreview", "GunnerName" })
            Assert.False(Overlap(pill, Rect(w, widget)), "the pill " + pill + " covers " + widget + " " + Rect(w, widget));
        // The lines it stands over are hidden while it shows, not drawn through it.
        Assert.False(w.Screens.txtSearchHint!.Enabled);
        Assert.False(w.Screens.txtSearchServerStatus!.Enabled);
        foreach (var widget in new[] { "SearchStatus", "GunnerPreview", "BackButton", "JoinButton", "LobbyCard" })
            Assert.False(Overlap(message, Rect(w, widget)), "the message covers " + widget);
        Assert.True(message.Y >= 0f, "the message is cut at the window's top");
    }
}
