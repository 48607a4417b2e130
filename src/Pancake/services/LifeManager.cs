using System.Globalization;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Services;

/// <summary>
/// The player's energy: retries spent on a lost game, one unit back every
/// <see cref="restoreDuration"/> seconds of wall-clock time (also while the game is closed), up to
/// <see cref="maxEnergy"/>. Everything that must survive a scene reload lives in three settings keys.
/// </summary>
public sealed class LifeManager : Component, IStarted
{
    /// <summary>Dates are stored in one fixed form whatever the machine's language.</summary>
    internal const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    internal UiText? textEnergy;
    internal UiText? textTimer;
    public int maxEnergy;
    public int totalEnergy;
    private DateTime nextEnergyTime;
    private DateTime lastAddedTime;
    private readonly int restoreDuration = 300;
    private readonly bool restoring = false;
    public SceneObject? AdPanel;
    /// <summary>The ad bridge; held for the scene, not used here.</summary>
    public Component? ads;

    // The refill runs every frame while below the maximum; texts are rebuilt only when they change.
    private readonly CachedDateText nextText = new();
    private readonly CachedDateText lastText = new();
    private long shownTimerSeconds = long.MinValue;
    private int shownEnergy = int.MinValue;
    private int shownMax = int.MinValue;

    internal DateTime NextEnergyTime
    {
        get => nextEnergyTime;
        set => nextEnergyTime = value;
    }
    internal DateTime LastAddedTime => lastAddedTime;
    internal int RestoreDuration => restoreDuration;

    public void OnStart()
    {
        Load();
        StartSequence(coRestoreRoutine());
    }

    public void UseEnergy()
    {
        if (totalEnergy == 0) return;
        totalEnergy--;
        UpdateEnergy();
        if (totalEnergy + 1 == maxEnergy) nextEnergyTime = AddDuration(Now(), restoreDuration);
        // Store the spend here too: a refill pass that finds the count still at or above the
        // maximum ends without saving, and a reload would hand the unit back.
        Save();
        if (!restoring) StartSequence(coRestoreRoutine());
    }

    public void AdsCallback()
    {
        totalEnergy++;
        UpdateEnergy();
        Save();
    }

    public void ShowAdPanel()
    {
        if (totalEnergy >= 1) AdPanel?.SetActive(true);
    }

    public IEnumerator<Wait> coRestoreRoutine()
    {
        UpdateTimer();
        UpdateEnergy();
        while (totalEnergy < maxEnergy)
        {
            var now = Now();
            MendBackwardClock(now);
            var counter = nextEnergyTime;
            var credited = false;
            while (now > counter && totalEnergy < maxEnergy)
            {
                totalEnergy++;
                if (lastAddedTime > counter) counter = lastAddedTime;
                counter = AddDuration(counter, restoreDuration);
                credited = true;
            }
            if (credited)
            {
                nextEnergyTime = counter;
                lastAddedTime = Now();
            }
            UpdateTimer();
            UpdateEnergy();
            Save();
            yield return Wait.NextFrame;
        }
    }

    public void UpdateTimer()
    {
        if (textTimer is null) return;
        if (totalEnergy < maxEnergy)
        {
            var span = nextEnergyTime - Now();
            // A unit that is already due is credited in the same step; never show a negative wait.
            if (span < TimeSpan.Zero) span = TimeSpan.Zero;
            var wholeSeconds = (long)span.TotalSeconds;
            if (wholeSeconds == shownTimerSeconds) return;
            shownTimerSeconds = wholeSeconds;
            textTimer.Text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);
        }
        else
        {
            shownTimerSeconds = long.MinValue;
            textTimer.Text = "Full";
        }
    }

    public void UpdateEnergy()
    {
        if (textEnergy is null || (totalEnergy == shownEnergy && maxEnergy == shownMax)) return;
        shownEnergy = totalEnergy;
        shownMax = maxEnergy;
        textEnergy.Text = "Retry " + totalEnergy.ToString(CultureInfo.InvariantCulture) + "/" + maxEnergy.ToString(CultureInfo.InvariantCulture);
    }

    public DateTime AddDuration(DateTime time, int duration) => time.AddSeconds(duration);

    public void Load()
    {
        var settings = Engine.Settings;
        // A count below zero (an edited or damaged file) would let spending run further below it.
        totalEnergy = Math.Max(0, settings.GetInt("totalEnergy"));
        nextEnergyTime = StringToDate(settings.GetString("nextEnergyTime"));
        lastAddedTime = StringToDate(settings.GetString("lastAddedTime"));
    }

    public void Save()
    {
        var settings = Engine.Settings;
        settings.SetInt("totalEnergy", totalEnergy);
        settings.SetString("nextEnergyTime", nextText.Format(nextEnergyTime));
        settings.SetString("lastAddedTime", lastText.Format(lastAddedTime));
    }

    /// <summary>Reads a stored date: the fixed form first, then the machine's own language (dates
    /// written before the form was fixed), then any invariant form, else the current time.</summary>
    public DateTime StringToDate(string date)
    {
        if (string.IsNullOrEmpty(date)) return Now();
        if (DateTime.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return parsed;
        if (DateTime.TryParse(date, CultureInfo.CurrentCulture, DateTimeStyles.None, out parsed)) return parsed;
        if (DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out parsed)) return parsed;
        Engine.Log.Warning($"Stored energy date '{date}' could not be read; using the current time");
        return Now();
    }

    internal static string DateToString(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    private sealed class CachedDateText
    {
        private long seconds = long.MinValue;
        private string text = "";

        public string Format(DateTime time)
        {
            var s = time.Ticks / TimeSpan.TicksPerSecond;
            if (s != seconds)
            {
                seconds = s;
                text = DateToString(time);
            }
            return text;
        }
    }

    private DateTime Now() => Engine.Clock.GetLocalNow().DateTime;

    /// <summary>A clock set back leaves the stored times in the future. They must not grant anything,
    /// and the next unit must not wait longer than one full period from now.</summary>
    private void MendBackwardClock(DateTime now)
    {
        if (lastAddedTime > now) lastAddedTime = now;
        var latestDue = AddDuration(now, restoreDuration);
        if (nextEnergyTime > latestDue) nextEnergyTime = latestDue;
    }
}
