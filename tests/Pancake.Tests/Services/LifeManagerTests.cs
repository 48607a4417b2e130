/*
 * Checks how LifeManager earns energy over time, spends it, shows it and keeps it in the settings.
 * A test makes a Fixture with a fake wall clock, writes stored values first where it needs them,
 * then calls Begin, which builds the component and runs its first frame. After that the test moves
 * the clock and steps the world, or calls a method such as UseEnergy directly, and compares the
 * component, its two texts and the settings. One unit falls due per 300 seconds, and time stands
 * still between clock moves, so due times can be written as exact offsets from the start time.
 */
using System.Globalization;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Services;

[Collection(GameCollection.Name)]
public sealed class LifeManagerTests
{
    /// <summary>
    /// Has no DateTimeKind, while the fake clock marks its time as UTC. The comparisons still hold
    /// because DateTime equality looks at the ticks alone.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0);

    /// <summary>
    /// Holds one engine world with one LifeManager. Life, Energy and Timer stay null until Begin
    /// has run, so a test must call it before reading them.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly ServiceWorld World;
        public LifeManager Life = null!;
        public UiText Energy = null!;
        public UiText Timer = null!;

        /// <summary>
        /// Passing the same settings store to two fixtures lets the second one start from what the
        /// first one left behind.
        /// </summary>
        public Fixture(MemorySettingsStore? settings = null, DateTime? now = null)
        {
            World = new ServiceWorld(settings, new FakeWallClock(now ?? Start));
        }

        /// <summary>Creates the component and runs its start (one frame).</summary>
        public LifeManager Begin(int maxEnergy = 2)
        {
            var e = World.Engine;
            e.BeginBuild();
            Energy = e.Create<UiText>("EnergyText");
            Timer = e.Create<UiText>("TimerText");
            // The callback fills in the fields during the build, before the first frame runs the
            // component's start, which already needs the texts and the maximum.
            Life = e.Create<LifeManager>("Life", l =>
            {
                l.maxEnergy = maxEnergy;
                l.textEnergy = Energy;
                l.textTimer = Timer;
                l.AdPanel = e.CreateObject("AdPanel");
                l.AdPanel.SetActive(false);
            });
            e.EndBuild();
            World.Step();
            return Life;
        }

        /// <summary>
        /// Call this before Begin: the component reads the three settings when it starts. The dates
        /// go through the manager's own DateToString, so they have the form it writes itself.
        /// </summary>
        public void Store(int total, DateTime next, DateTime last)
        {
            World.Settings.SetInt("totalEnergy", total);
            World.Settings.SetString("nextEnergyTime", LifeManager.DateToString(next));
            World.Settings.SetString("lastAddedTime", LifeManager.DateToString(last));
        }

        /// <summary>
        /// Reads the settings and not the component, so an assertion on it proves that the count
        /// was saved.
        /// </summary>
        public int StoredTotal => World.Settings.GetInt("totalEnergy");

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// At Begin the due time equals the clock, which is not yet strictly past, so the credit comes
    /// with the half second that follows.
    /// </summary>
    [Fact]
    public void First_start_credits_one_unit_and_counts_down_from_the_later_date()
    {
        using var f = new Fixture();
        f.Begin();
        // Both stored dates read as "now"; the first unit falls due as soon as the clock moves.
        f.World.Clock.AdvanceSeconds(0.5);
        f.World.Step();
        Assert.Equal(1, f.Life.totalEnergy);
        Assert.Equal("Retry 1/2", f.Energy.Text);
        // The next due time is Start + 300 s and the clock is at Start + 0.5 s, so 299.5 s remain
        // and show as 4:59. Counting from the moment of the credit would show 5:00.
        Assert.Equal("0:04:59", f.Timer.Text);
        Assert.Equal(1, f.StoredTotal);
        Assert.Equal(LifeManager.DateToString(Start.AddSeconds(300)), f.World.Settings.GetString("nextEnergyTime"));
    }

    /// <summary>
    /// With 650 s overdue, the units due at -650, -350 and -50 s are credited and the next is due
    /// at +250 s. With 300 s, the second unit falls due exactly now and does not count yet; with
    /// 301 s it does. With 5000 s, the maximum of 2 ends the crediting.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(300, 5, 1)]
    [InlineData(301, 5, 2)]
    [InlineData(600, 5, 2)]
    [InlineData(650, 5, 3)]
    [InlineData(5000, 2, 2)]
    public void Offline_time_credits_one_unit_per_period_strictly_passed_up_to_the_maximum(int secondsOverdue, int max, int expected)
    {
        using var f = new Fixture();
        f.Store(0, Start.AddSeconds(-secondsOverdue), Start.AddSeconds(-secondsOverdue - 10));
        f.Begin(max);
        Assert.Equal(expected, f.Life.totalEnergy);
        Assert.Equal(expected, f.StoredTotal);
        if (expected < max)
        {
            // The remainder is kept: the counter advanced from the due time, not from now.
            var due = Start.AddSeconds(-secondsOverdue + 300 * expected);
            Assert.Equal(due, f.Life.NextEnergyTime);
        }
        else
        {
            Assert.Equal("Full", f.Timer.Text);
        }
    }

    /// <summary>
    /// The clock stops exactly on the due time, 299 s after Start, which pins the strict
    /// comparison: a unit needs the clock to be past it.
    /// </summary>
    [Fact]
    public void Nothing_is_credited_before_the_due_time()
    {
        using var f = new Fixture();
        f.Store(1, Start.AddSeconds(299), Start.AddSeconds(-1));
        f.Begin();
        Assert.Equal(1, f.Life.totalEnergy);
        Assert.Equal("0:04:59", f.Timer.Text);
        Assert.Equal("Retry 1/2", f.Energy.Text);
        f.World.Clock.AdvanceSeconds(299);
        f.World.Step();
        Assert.Equal(1, f.Life.totalEnergy);
    }

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. A fraction is cut off, not rounded, so 299.9 gives 4:59, and
    /// hours run on past a day, so 90061 gives 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(3725, "1:02:05")]
    [InlineData(299.9, "0:04:59")]
    [InlineData(90061, "25:01:01")]
    public void The_timer_shows_whole_hours_then_minutes_and_seconds(double secondsLeft, string expected)
    {
        using var f = new Fixture();
        f.Store(1, Start.AddSeconds(100), Start.AddSeconds(-200));
        f.Begin();
        f.Life.NextEnergyTime = Start.AddSeconds(secondsLeft);
        // Called directly, with no frame in between, so the text comes from the due time just set.
        // The count is 1 of 2, as a full count would show "Full" instead.
        f.Life.UpdateTimer();
        Assert.Equal(expected, f.Timer.Text);
    }

    /// <summary>
    /// The old due time has passed, but a full count earns nothing from it. The spend at 20 s
    /// therefore starts a new period that ends at 320 s.
    /// </summary>
    [Fact]
    public void Spending_from_full_starts_the_wait_and_spending_below_full_keeps_it()
    {
        using var f = new Fixture();
        f.Store(2, Start.AddSeconds(-50), Start.AddSeconds(-60));
        f.Begin();
        f.World.Clock.AdvanceSeconds(20);
        f.Life.UseEnergy();
        Assert.Equal(1, f.Life.totalEnergy);
        Assert.Equal(1, f.StoredTotal);
        var due = Start.AddSeconds(320);
        Assert.Equal(due, f.Life.NextEnergyTime);
        // No frame has run since the spend, so UseEnergy itself has refreshed the text.
        Assert.Equal("0:05:00", f.Timer.Text);

        f.World.Clock.AdvanceSeconds(100);
        f.Life.UseEnergy();
        Assert.Equal(0, f.Life.totalEnergy);
        Assert.Equal(0, f.StoredTotal);
        // The second spend comes at 120 s. Restarting the wait there would move the due time to
        // 420 s and cost the player the 100 s already waited.
        Assert.Equal(due, f.Life.NextEnergyTime);
        Assert.Equal("Retry 0/2", f.Energy.Text);
    }

    [Fact]
    public void Spending_at_zero_changes_nothing()
    {
        using var f = new Fixture();
        f.Store(0, Start.AddSeconds(200), Start.AddSeconds(-100));
        f.Begin();
        var due = f.Life.NextEnergyTime;
        f.Life.UseEnergy();
        f.World.Step();
        Assert.Equal(0, f.Life.totalEnergy);
        Assert.Equal(due, f.Life.NextEnergyTime);
        Assert.Equal(0, f.StoredTotal);
    }

    /// <summary>
    /// int.MinValue is the extreme case: taking one more from it in unchecked arithmetic would wrap
    /// round to a huge positive count.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_count_below_zero_is_read_as_zero(int stored)
    {
        using var f = new Fixture();
        f.Store(stored, Start.AddSeconds(200), Start.AddSeconds(-100));
        f.Begin();
        Assert.Equal(0, f.Life.totalEnergy);
        Assert.Equal("Retry 0/2", f.Energy.Text);
        // The corrected zero is also written back at the start, so the negative count does not
        // outlive this run.
        Assert.Equal(0, f.StoredTotal);
        // Nothing to spend: a retry is not handed out on a debt.
        f.Life.UseEnergy();
        f.World.Step();
        Assert.Equal(0, f.StoredTotal);
        // The next unit arrives when due, counted from zero.
        f.World.Clock.AdvanceSeconds(201);
        f.World.Step();
        Assert.Equal(1, f.Life.totalEnergy);
    }

    /// <summary>
    /// The count goes from 2 to 3 by the reward and back to 2 by the spend. It never drops below
    /// the maximum, so no wait starts, yet the spend must still reach the settings or the reload
    /// would find 3.
    /// </summary>
    [Fact]
    public void A_spend_that_leaves_the_count_above_the_maximum_is_stored()
    {
        var settings = new MemorySettingsStore();
        using (var f = new Fixture(settings))
        {
            f.Store(2, Start.AddSeconds(-50), Start.AddSeconds(-60));
            f.Begin();
            f.Life.AdsCallback();
            Assert.Equal("Retry 3/2", f.Energy.Text);
            Assert.Equal("Full", f.Timer.Text);
            Assert.Equal(3, f.StoredTotal);
            f.Life.UseEnergy();
            f.World.Step();
        }
        // The reload reads what the spend left, not the count before it.
        using var again = new Fixture(settings);
        again.Begin();
        Assert.Equal(2, again.Life.totalEnergy);
    }

    /// <summary>
    /// The first reward fills the count to 2 and the second takes it to 3 of 2. The unit due at 100
    /// s keeps its time.
    /// </summary>
    [Fact]
    public void The_ad_reward_adds_a_unit_beyond_the_maximum_without_touching_the_due_time()
    {
        using var f = new Fixture();
        f.Store(1, Start.AddSeconds(100), Start.AddSeconds(-200));
        f.Begin();
        f.Life.AdsCallback();
        Assert.Equal(2, f.Life.totalEnergy);
        Assert.Equal(Start.AddSeconds(100), f.Life.NextEnergyTime);
        f.Life.AdsCallback();
        Assert.Equal(3, f.StoredTotal);
    }

    [Fact]
    public void The_ad_panel_opens_only_with_energy_left()
    {
        using var f = new Fixture();
        f.Store(0, Start.AddSeconds(200), Start.AddSeconds(-100));
        f.Begin();
        f.Life.ShowAdPanel();
        Assert.False(f.Life.AdPanel!.ActiveSelf);
        // The reward raises the count from 0 to 1, which is enough for the same call to open the
        // panel.
        f.Life.AdsCallback();
        f.Life.ShowAdPanel();
        Assert.True(f.Life.AdPanel.ActiveSelf);
    }

    /// <summary>
    /// German uses a dot as its date separator, and a slash in a .NET date format stands for the
    /// current culture's separator, so the text keeps its slashes only if the culture is left out
    /// of the writing.
    /// </summary>
    [Fact]
    public void Dates_are_written_in_the_fixed_form_whatever_the_language()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var f = new Fixture(now: new DateTime(2026, 3, 4, 17, 5, 9));
            f.Begin();
            f.World.Clock.AdvanceSeconds(1);
            f.World.Step();
            // The new due time is the old one, 17:05:09, plus 300 s, while the last added time is
            // the moment of the credit, one second later.
            Assert.Equal("03/04/2026 17:10:09", f.World.Settings.GetString("nextEnergyTime"));
            Assert.Equal("03/04/2026 17:05:10", f.World.Settings.GetString("lastAddedTime"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Each text means 4 March 2026. The slashed month-first form is tried first, so 03/04 is not
    /// taken for 3 April; the German and Japanese texts do not fit it and are read by the culture.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "04.03.2026 17:05:09", 2026, 3, 4)]
    [InlineData("en-US", "03/04/2026 17:05:09", 2026, 3, 4)]
    [InlineData("ja-JP", "2026/03/04 17:05:09", 2026, 3, 4)]
    public void Stored_dates_are_read_in_the_fixed_form_then_in_the_machine_language(string culture, string text, int y, int m, int d)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            using var f = new Fixture();
            f.Begin();
            Assert.Equal(new DateTime(y, m, d, 17, 5, 9), f.Life.StringToDate(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_unreadable_stored_date_counts_as_now_and_is_logged()
    {
        using var f = new Fixture();
        f.World.Settings.SetInt("totalEnergy", 1);
        f.World.Settings.SetString("nextEnergyTime", "yesterday-ish");
        f.World.Settings.SetString("lastAddedTime", "");
        f.Begin();
        // The clock has not moved since the fixture was made, so "now" is still exactly Start.
        Assert.Equal(Start, f.Life.StringToDate("not a date"));
        Assert.Contains(f.World.Log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
        Assert.InRange(f.Life.totalEnergy, 1, 2);
    }

    /// <summary>
    /// Without a limit, the unit due at +120 s would be a day and two minutes away after the clock
    /// goes back. The wait is cut to 300 s from the new time, so 299 s later nothing is due and 301
    /// s later one unit is.
    /// </summary>
    [Fact]
    public void A_clock_set_back_credits_nothing_and_keeps_every_text_sane()
    {
        using var f = new Fixture();
        f.Store(0, Start.AddSeconds(120), Start.AddSeconds(-180));
        f.Begin();
        f.World.Clock.Advance(TimeSpan.FromDays(-1));
        f.World.Step(3);
        Assert.Equal(0, f.Life.totalEnergy);
        // The next unit waits at most one period from the new "now", never a day.
        Assert.Equal("0:05:00", f.Timer.Text);
        f.Life.UseEnergy();
        Assert.Equal(0, f.Life.totalEnergy);

        f.World.Clock.AdvanceSeconds(299);
        f.World.Step();
        Assert.Equal(0, f.Life.totalEnergy);
        f.World.Clock.AdvanceSeconds(2);
        f.World.Step();
        Assert.Equal(1, f.Life.totalEnergy);
        Assert.DoesNotContain('-', f.Timer.Text);
    }
}
