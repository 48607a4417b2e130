using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Tests.Art;

/// <summary>Painting on demand and in the background: every path hands out the one sprite per name.</summary>
public sealed class PancakeArtPaintingTests
{
    [Fact]
    public async Task Concurrent_requests_and_background_painting_share_one_sprite_per_name()
    {
        // A banded sprite, a whole one and an alias, asked for from many threads at once while the
        // background painters run over the same sprites.
        string[] names = ["backdrop", "logo", "button_round", "icon_energy", "digit7"];
        using var start = new ManualResetEventSlim(false);
        var requesters = new Task<Sprite[]>[8];
        for (int t = 0; t < requesters.Length; t++)
        {
            requesters[t] = Task.Factory.StartNew(() =>
            {
                start.Wait();
                return Array.ConvertAll(names, PancakeArt.Get);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        var firstOnes = PancakeArt.PaintInBackground(["logo", "no_such_sprite", "banner", "logo"]);
        start.Set();
        var everything = PancakeArt.PaintInBackground();

        var got = await Task.WhenAll(requesters);
        await firstOnes.WaitAsync(TimeSpan.FromSeconds(30));
        await everything.WaitAsync(TimeSpan.FromSeconds(30));

        for (int i = 0; i < names.Length; i++)
        {
            var expected = PancakeArt.Get(names[i]);
            Assert.All(got, row => Assert.Same(expected, row[i]));
        }
        Assert.Same(everything, PancakeArt.PaintInBackground());
        Assert.True(PancakeArt.IsPainted);
        Assert.True(PancakeArt.PaintMilliseconds > 0);
        var all = PancakeArt.All;
        Assert.Equal(PancakeArt.Names.Count, all.Count);
        for (int i = 0; i < all.Count; i++) Assert.Same(PancakeArt.Get(PancakeArt.Names[i]), all[i]);
    }
}
