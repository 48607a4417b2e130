namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// Each LAN game between two autoplaying devices in network namespaces, on a clean LAN, at 2, 5
/// and 15 % random loss, and through the relay that repeats and reorders every datagram: the game
/// must end and both devices must agree on how it ended (see <see cref="LanGames"/>). One class
/// per network, so the networks run side by side and the games of one network one after another.
/// </summary>
internal static class LossyLanTable
{
    public const int Port = 3310;

    public static void Play(string game, double loss, bool relay = false)
    {
        var reason = LossyLan.Unavailable();
        Skip.If(reason is not null && !XServer.IsCi, reason);
        Assert.True(reason is null, reason);
        var root = Directory.CreateTempSubdirectory("lan-table-");
        var keep = false;
        try
        {
            using var lan = new LossyLan(devices: 2, loss, relay, port: Port);
            var verdict = LanGames.Play(lan, game, Port, root.FullName);
            // The message shows only the ends of the logs, without the pings: a failure keeps them whole.
            keep = verdict is not null;
            Assert.True(verdict is null, verdict + "\nfull logs: " + root.FullName);
            // The case proves nothing about repeats unless the relay did repeat.
            if (lan.Relay is { } r) Assert.True(r.Sent > r.Received, "the relay sent " + r.Sent + " copies of " + r.Received + " datagrams");
        }
        finally
        {
            if (!keep) root.Delete(recursive: true);
        }
    }
}

[Collection(LanProcessCollection.Name)]
public sealed class CleanLanTests
{
    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    [InlineData(LanGames.Arena)]
    [InlineData(LanGames.Cube)]
    public void A_game_on_a_clean_lan_ends_the_same_on_both_devices(string game) => LossyLanTable.Play(game, 0);
}

[Collection(LanProcessCollection.Name)]
public sealed class TwoPercentLossTests
{
    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    [InlineData(LanGames.Arena)]
    [InlineData(LanGames.Cube)]
    public void A_game_at_2_percent_loss_ends_the_same_on_both_devices(string game) => LossyLanTable.Play(game, 0.02);
}

[Collection(LanProcessCollection.Name)]
public sealed class FivePercentLossTests
{
    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    [InlineData(LanGames.Arena)]
    [InlineData(LanGames.Cube)]
    public void A_game_at_5_percent_loss_ends_the_same_on_both_devices(string game) => LossyLanTable.Play(game, 0.05);
}

[Collection(LanProcessCollection.Name)]
public sealed class FifteenPercentLossTests
{
    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    [InlineData(LanGames.Arena)]
    [InlineData(LanGames.Cube)]
    public void A_game_at_15_percent_loss_ends_the_same_on_both_devices(string game) => LossyLanTable.Play(game, 0.15);
}

[Collection(LanProcessCollection.Name)]
public sealed class RepeatedAndReorderedTests
{
    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    [InlineData(LanGames.Arena)]
    [InlineData(LanGames.Cube)]
    public void A_game_through_a_repeating_reordering_relay_ends_the_same_on_both_devices(string game) => LossyLanTable.Play(game, 0, relay: true);
}
