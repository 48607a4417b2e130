/*
 * Tests the flying coins: a fixed pool of objects is filled at the start, a grant sends idle coins
 * off, and each one counts when it lands and returns to the pool. Make builds a manager with a
 * counter text and a target. The tests then step the world through the flights and compare idle
 * coins, total and text.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Services;

[Collection(GameCollection.Name)]
public sealed class CoinsManagerTests : IDisposable
{
    private readonly ServiceWorld world = new();
    /// <summary>
    /// Set by Make, so a test must call that before reading it.
    /// </summary>
    private UiText counter = null!;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The two durations bound a coin's flight time, and the tests choose their waiting times from
    /// them: by default none lands before 0.3 s and all have landed after 0.6 s.
    /// </summary>
    private CoinsManager Make(int pool, float minSeconds = 0.3f, float maxSeconds = 0.6f)
    {
        var e = world.Engine;
        e.BeginBuild();
        counter = e.Create<UiText>("CoinCount", t => t.Text = "0");
        var target = e.CreateObject("CoinTarget");
        target.Transform.Position = new Vector3(3f, 9f, -4f);
        var coins = e.Create<CoinsManager>("Coins", c =>
        {
            c.coinUIText = counter;
            c.animatedCoinPrefab = new Template("Coin", _ => { });
            c.target = target.Transform;
            c.maxCoins = pool;
            c.minAnimDuration = minSeconds;
            c.maxAnimDuration = maxSeconds;
            c.easeType = Ease.InOutQuad;
            c.spread = 1.5f;
        });
        e.EndBuild();
        return coins;
    }

    [Fact]
    public void The_pool_is_filled_once_with_idle_coins_aimed_at_the_counter_row()
    {
        var coins = Make(10);
        Assert.Equal(10, coins.IdleCoins);
        // Height and depth come from the target at (3, 9, -4), but X is -20 whatever the target's
        // own X is.
        Assert.Equal(new Vector3(-20f, 9f, -4f), coins.targetPosition);
        for (var i = 0; i < coins.Transform.ChildCount; i++)
            Assert.False(coins.Transform.GetChild(i).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_grant_larger_than_the_idle_pool_is_cut_and_later_grants_use_only_returned_coins()
    {
        var coins = Make(5);
        // Ten are asked for and five are idle, so five fly and the rest are dropped, not owed.
        coins.AddCoins(new Vector3(0f, 1f, 2f), 10);
        Assert.Equal(0, coins.IdleCoins);
        // Shorter than the shortest flight of 0.3 s, so the pool is still empty at the next grant.
        world.StepSeconds(0.2f);
        coins.AddCoins(Vector3.Zero, 3); // nothing idle yet: dropped
        world.StepSeconds(1f);
        Assert.Equal(5, coins.Coins);
        Assert.Equal("5", counter.Text);
        Assert.Equal(5, coins.IdleCoins);

        // Two of the five returned coins leave, so 3 stay idle, and the total grows from 5 to 7.
        coins.AddCoins(Vector3.Zero, 2);
        Assert.Equal(3, coins.IdleCoins);
        world.StepSeconds(1f);
        Assert.Equal(7, coins.Coins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_grant_of_nothing_does_nothing(int amount)
    {
        var coins = Make(5);
        coins.AddCoins(Vector3.Zero, amount);
        world.StepSeconds(1f);
        Assert.Equal(5, coins.IdleCoins);
        Assert.Equal(0, coins.Coins);
        Assert.Equal("0", counter.Text);
    }

    [Fact]
    public void Coins_start_near_the_grant_point_and_count_one_by_one_as_they_land()
    {
        // A wide range of flight times, so that the landings spread out enough to be told apart.
        var coins = Make(10, 0.2f, 1.2f);
        var from = new Vector3(0f, 2f, 5f);
        coins.AddCoins(from, 10);
        for (var i = 0; i < coins.Transform.ChildCount; i++)
        {
            var p = coins.Transform.GetChild(i).Position;
            // Coins scatter sideways by at most the spread of 1.5 set in Make, while their height
            // stays that of the grant point.
            Assert.InRange(p.X, from.X - 1.5f, from.X + 1.5f);
            Assert.Equal(from.Y, p.Y, 4);
        }
        var seen = new List<int>();
        for (var frame = 0; frame < 90; frame++)
        {
            world.Step();
            // The whole pool of 10 was granted, so each coin back in it is exactly one counted:
            // after 3 landings both are 3.
            Assert.Equal(coins.Coins, coins.IdleCoins);
            // Keeps only changes of the total, so the list length shows in how many separate
            // frames coins landed.
            if (seen.Count == 0 || seen[^1] != coins.Coins) seen.Add(coins.Coins);
        }
        Assert.Equal(10, coins.Coins);
        // Flight times differ, so the landings spread over several frames.
        Assert.True(seen.Count > 4, string.Join(",", seen));
    }

    [Fact]
    public void The_testing_key_grants_four_coins_unless_the_scene_turns_it_off()
    {
        var coins = Make(10);
        world.Engine.Input.SetKey(Key.D, true);
        world.Step();
        // Released at once, so the later press is a new one.
        world.Engine.Input.SetKey(Key.D, false);
        Assert.Equal(6, coins.IdleCoins);

        // Without a key nothing may be granted: the idle count stays 6, where another grant would
        // leave 2.
        coins.debugGrantKey = null;
        world.Engine.Input.SetKey(Key.D, true);
        world.Step();
        Assert.Equal(6, coins.IdleCoins);
    }
}
