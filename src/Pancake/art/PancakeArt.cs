using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>
/// Every sprite of the game, painted in memory from code alone and handed out by name. Each
/// sprite is painted on its first request (a big one band by band on several threads); a request
/// for a sprite that is being painted waits for that sprite only. <see cref="PaintInBackground"/>
/// paints the rest on the thread pool, so a screen's first frame waits only for its own sprites.
/// All sprites use 100 pixels per unit and a centred pivot unless noted.
/// </summary>
public static class PancakeArt
{
    private const float PixelsPerUnit = 100f;
    // Cap heights in pixels: the countdown words are shown about 560 × 240 on the 720 × 1280 screen.
    private const float WordCap = 112f;
    private const float CountdownCap = 170f;

    /// <summary>A sprite to paint: either whole in one job, or band by band.</summary>
    private sealed record Entry(string Name, Func<PixelCanvas>? Whole, BandedArt? Banded, Vector2? Pivot = null)
    {
        public Entry(string name, Func<PixelCanvas> whole, Vector2? pivot = null) : this(name, whole, null, pivot) { }
        public Entry(string name, BandedArt banded) : this(name, null, banded) { }
    }

    /// <summary>
    /// One sprite's painting. A whole sprite is painted under the slot's lock; a banded one by
    /// whoever claims its bands (requesters and background workers alike), and the thread that
    /// finishes the last band makes the sprite.
    /// </summary>
    private sealed class Slot(Entry entry)
    {
        public readonly Entry Entry = entry;
        public readonly int Bands = entry.Banded?.Bands ?? 1;
        public readonly ManualResetEventSlim Ready = new(false);
        public volatile Sprite? Sprite;
        public volatile Exception? Failure;
        public PixelCanvas? Canvas;
        public int NextBand = -1;
        public int BandsLeft = entry.Banded?.Bands ?? 1;
    }

    private static readonly Entry[] Entries = BuildEntries();
    private static readonly Slot[] Slots = Array.ConvertAll(Entries, e => new Slot(e));
    private static readonly Dictionary<string, int> IndexByName = BuildIndex();

    private static readonly Dictionary<string, string> AliasTable = new()
    {
        [SpriteNames.IconEnergy] = SpriteNames.Energy,
        [SpriteNames.IconHand] = SpriteNames.TutorialHand,
        [SpriteNames.Banner] = SpriteNames.LevelBanner,
    };

    private static readonly TaskCompletionSource AllDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static readonly Lazy<Sprite[]> InOrder = new(() =>
    {
        PaintInBackground().GetAwaiter().GetResult();
        var sprites = new Sprite[Slots.Length];
        for (int i = 0; i < Slots.Length; i++) sprites[i] = Slots[i].Sprite!;
        return sprites;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly int BackgroundWorkers = Math.Max(2, Environment.ProcessorCount / 4);

    private static int spritesLeft = Entries.Length;
    private static long firstPaintTicks;
    private static long lastPaintTicks;
    private static int backgroundStarted;

    /// <summary>Every sprite name, in painting order; each is also the sprite's <see cref="Sprite.Name"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Entries, e => e.Name);

    /// <summary>Extra names that lead to a sprite of another name (the sprite keeps its own name).</summary>
    public static IReadOnlyDictionary<string, string> Aliases => AliasTable;

    /// <summary>Whether every sprite is painted already.</summary>
    public static bool IsPainted => Volatile.Read(ref spritesLeft) == 0;

    /// <summary>Wall-clock milliseconds from the first sprite's painting to the last one's end (paints all first if needed).</summary>
    public static double PaintMilliseconds
    {
        get
        {
            PaintInBackground().GetAwaiter().GetResult();
            return Stopwatch.GetElapsedTime(Interlocked.Read(ref firstPaintTicks), Interlocked.Read(ref lastPaintTicks)).TotalMilliseconds;
        }
    }

    /// <summary>All sprites in the order of <see cref="Names"/> (paints all first if needed).</summary>
    public static IReadOnlyList<Sprite> All => InOrder.Value;

    /// <summary>
    /// Starts painting every sprite not painted yet on the thread pool (once; later calls return
    /// the same task); the task ends when every sprite is ready.
    /// </summary>
    public static Task PaintInBackground()
    {
        if (Interlocked.Exchange(ref backgroundStarted, 1) == 0)
        {
            var all = new int[Entries.Length];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            _ = Paint(all);
        }
        return AllDone.Task;
    }

    /// <summary>
    /// Starts painting the named sprites (aliases too; unknown names are skipped) on the thread
    /// pool, spread over the cores, so a screen about to be built finds them ready; the task ends
    /// when they are.
    /// </summary>
    public static Task PaintInBackground(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var items = new List<int>();
        foreach (var name in names)
        {
            if (IndexByName.TryGetValue(name, out int item)
                || (AliasTable.TryGetValue(name, out var real) && IndexByName.TryGetValue(real, out item)))
            {
                if (!items.Contains(item)) items.Add(item);
            }
        }
        return Paint([.. items]);
    }

    public static Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no sprite named \"{name}\"");

    public static bool TryGet(string name, [MaybeNullWhen(false)] out Sprite sprite)
    {
        if (!IndexByName.TryGetValue(name, out int item)
            && !(AliasTable.TryGetValue(name, out var real) && IndexByName.TryGetValue(real, out item)))
        {
            sprite = null;
            return false;
        }
        sprite = Request(item);
        return true;
    }

    /// <summary>A fresh array of the three pancake sprites, index 0 worth 10 points, 1 worth 20, 2 worth 30.</summary>
    public static Sprite[] PancakeSprites() => [Get(SpriteNames.PancakePlain), Get(SpriteNames.PancakeBerry), Get(SpriteNames.PancakeChoco)];

    /// <summary>A fresh array of the combo digits: entry d shows digit d.</summary>
    public static Sprite[] DigitSprites()
    {
        var digits = new Sprite[10];
        for (int d = 0; d < 10; d++) digits[d] = Get(SpriteNames.Digit(d));
        return digits;
    }

    /// <summary>The sprite, painted now on this thread (and helpers for its bands) unless done or under way.</summary>
    private static Sprite Request(int item)
    {
        var slot = Slots[item];
        if (slot.Sprite is { } done) return done;
        if (slot.Entry.Whole is not null)
        {
            lock (slot) PaintWhole(slot);
        }
        else
        {
            // Helpers for the bands nobody has claimed yet; each stops once the bands run out.
            int unclaimed = slot.Bands - 1 - Volatile.Read(ref slot.NextBand);
            int helpers = Math.Min(unclaimed, Environment.ProcessorCount) - 1;
            for (int h = 0; h < helpers; h++) Task.Run(() => { while (PaintNextBand(slot)) { } });
            while (PaintNextBand(slot)) { }
            slot.Ready.Wait();
        }
        if (slot.Failure is { } failure) throw new InvalidOperationException($"painting sprite \"{slot.Entry.Name}\" failed", failure);
        return slot.Sprite!;
    }

    /// <summary>Paints the given sprites on the thread pool; the task ends when all of them are ready.</summary>
    private static Task Paint(int[] items)
    {
        var queue = new JobQueue(BuildJobs(items));
        // A quarter of the cores: at start-up the window opens on the main thread at the same time
        // and slows down markedly when every core paints.
        var workers = new Task[Math.Min(BackgroundWorkers, queue.Jobs.Length)];
        for (int t = 0; t < workers.Length; t++) workers[t] = Task.Run(queue.Work);
        // A worker skips a sprite a requester holds, so wait for the sprites themselves too.
        return Task.WhenAll(workers).ContinueWith(_ =>
        {
            foreach (int i in items) Slots[i].Ready.Wait();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Jobs taken in list order by any number of workers.</summary>
    private sealed class JobQueue((int Item, int Band)[] jobs)
    {
        public readonly (int Item, int Band)[] Jobs = jobs;
        private int next = -1;

        public void Work()
        {
            for (int j = Interlocked.Increment(ref next); j < Jobs.Length; j = Interlocked.Increment(ref next))
            {
                var slot = Slots[Jobs[j].Item];
                if (slot.Sprite is not null || slot.Failure is not null) continue;
                if (slot.Entry.Whole is not null)
                {
                    // Held by a requester or another worker: that one finishes the sprite, so move on.
                    if (!Monitor.TryEnter(slot)) continue;
                    try
                    {
                        PaintWhole(slot);
                    }
                    finally
                    {
                        Monitor.Exit(slot);
                    }
                }
                else
                {
                    PaintNextBand(slot);
                }
            }
        }
    }

    /// <summary>Paints a whole sprite; the caller holds the slot's lock.</summary>
    private static void PaintWhole(Slot slot)
    {
        if (slot.Sprite is not null || slot.Failure is not null) return;
        StartClock();
        var e = slot.Entry;
        try
        {
            var picture = e.Whole!();
            slot.Sprite = new Sprite(e.Name, picture.Width, picture.Height, picture.FinishRows(), PixelsPerUnit, e.Pivot);
        }
        catch (Exception failure)
        {
            slot.Failure = failure;
        }
        Finished(slot);
    }

    /// <summary>Claims and paints the next unpainted band of a banded sprite; false once none is left.</summary>
    private static bool PaintNextBand(Slot slot)
    {
        int band = Interlocked.Increment(ref slot.NextBand);
        if (band >= slot.Bands) return false;
        StartClock();
        var art = slot.Entry.Banded!;
        byte[]? bytes = null;
        try
        {
            PixelCanvas canvas;
            lock (slot.Ready) canvas = slot.Canvas ??= new PixelCanvas(art.Width, art.Height);
            var view = canvas.Band(art.Height * band / slot.Bands, art.Height * (band + 1) / slot.Bands);
            art.Paint(view);
            bytes = view.FinishRows();
        }
        catch (Exception failure)
        {
            slot.Failure ??= failure;
        }
        if (Interlocked.Decrement(ref slot.BandsLeft) == 0)
        {
            if (slot.Failure is null && bytes is not null)
                slot.Sprite = new Sprite(slot.Entry.Name, art.Width, art.Height, bytes, PixelsPerUnit, slot.Entry.Pivot);
            Finished(slot);
        }
        return true;
    }

    private static void StartClock()
    {
        if (Interlocked.Read(ref firstPaintTicks) == 0)
            Interlocked.CompareExchange(ref firstPaintTicks, Stopwatch.GetTimestamp(), 0);
    }

    private static void Finished(Slot slot)
    {
        slot.Ready.Set();
        if (Interlocked.Decrement(ref spritesLeft) != 0) return;
        Interlocked.Exchange(ref lastPaintTicks, Stopwatch.GetTimestamp());
        AllDone.TrySetResult();
    }

    /// <summary>
    /// The background's jobs: the bands of the big sprites dealt round by round (one band of each
    /// per round, lettering first), then every small sprite. Dealing them out means the first jobs
    /// on the threads are different pictures, so the threads compile different code at the start
    /// instead of all waiting for the same method; each worker takes the next job in turn, so the
    /// slow ones start first.
    /// </summary>
    private static (int Item, int Band)[] BuildJobs(int[] items)
    {
        var banded = new List<int>();
        foreach (bool lettering in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (int i in items)
                if (Entries[i].Banded is { } b && b.IsLettering == lettering) banded.Add(i);
        }
        var jobs = new List<(int Item, int Band)>();
        for (int round = 0; ; round++)
        {
            int before = jobs.Count;
            foreach (int i in banded)
                if (round < Slots[i].Bands) jobs.Add((i, round));
            if (jobs.Count == before) break;
        }
        foreach (int i in items)
        {
            if (Entries[i].Whole is not null) jobs.Add((i, 0));
        }
        return [.. jobs];
    }

    private static Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(Entries.Length, StringComparer.Ordinal);
        for (int i = 0; i < Entries.Length; i++) index.Add(Entries[i].Name, i);
        return index;
    }

    private static Entry[] BuildEntries()
    {
        var list = new List<Entry>
        {
            new(SpriteNames.Backdrop, KitchenPainter.Backdrop()),
            new(SpriteNames.Logo, WordPainter.Logo()),
            new(SpriteNames.Panel, UiPainter.Panel()),
            new(SpriteNames.ChefBody, () => ChefPainter.Body(ChefPainter.Pose.Idle)),
            new(SpriteNames.ChefWalk, () => ChefPainter.Body(ChefPainter.Pose.Walk)),
            new(SpriteNames.ChefThrow, () => ChefPainter.Body(ChefPainter.Pose.Throw)),
            new(SpriteNames.ChefFacePalm, () => ChefPainter.Body(ChefPainter.Pose.FacePalm)),
            new(SpriteNames.ChefHand, ChefPainter.Hand),
            new(SpriteNames.ChefArm, ChefPainter.Arm, new Vector2(ChefPainter.ArmShoulder.X / ChefPainter.ArmWidth, 1f - ChefPainter.ArmShoulder.Y / ChefPainter.ArmHeight)),
            new(SpriteNames.ChefPan, ChefPainter.Pan),
            new(SpriteNames.PancakePlain, FoodPainter.Plain),
            new(SpriteNames.PancakeChoco, FoodPainter.Chocolate),
            new(SpriteNames.PancakeBerry, FoodPainter.Strawberry),
            new(SpriteNames.Plate, FoodPainter.Plate),
            new(SpriteNames.UIReady, WordPainter.Word("Ready", WordCap, WordPainter.Ready)),
            new(SpriteNames.UISet, WordPainter.Word("Set", WordCap, WordPainter.Set)),
            new(SpriteNames.UICatch, WordPainter.Word("Catch!", WordCap, WordPainter.Catch)),
        };

        string[] countdown = [SpriteNames.Countdown3, SpriteNames.Countdown2, SpriteNames.Countdown1];
        int countdownWidth = WordPainter.CommonWidth(countdown, CountdownCap, WordPainter.Countdown);
        foreach (var n in countdown)
            list.Add(new(n, WordPainter.Word(n, CountdownCap, WordPainter.Countdown, countdownWidth)));

        var digits = new string[10];
        for (int d = 0; d < 10; d++) digits[d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int digitWidth = WordPainter.CommonWidth(digits, 92, WordPainter.Combo);
        for (int d = 0; d < 10; d++)
        {
            var shown = digits[d];
            list.Add(new(SpriteNames.Digit(d), () => WordPainter.Word(shown, 92, WordPainter.Combo, digitWidth).Render()));
        }

        list.Add(new(SpriteNames.LevelBanner, WordPainter.LevelBanner()));
        list.Add(new(SpriteNames.ButtonGreen, () => UiPainter.Button(0x8EE35F, 0x3FA535, 0x1E5A17)));
        list.Add(new(SpriteNames.ButtonOrange, () => UiPainter.Button(0xFFC655, 0xF0861C, 0x7A3A06)));
        list.Add(new(SpriteNames.ButtonRed, () => UiPainter.Button(0xFF8A80, 0xD93A3A, 0x6E1313)));
        list.Add(new(SpriteNames.ButtonBlue, () => UiPainter.Button(0x7DD0FF, 0x2A84D8, 0x133F70)));
        list.Add(new(SpriteNames.ButtonPurple, () => UiPainter.Button(0xD2A8FF, 0x8A4FD8, 0x3E1A6E)));
        list.Add(new(SpriteNames.ButtonRound, UiPainter.RoundButton));
        list.Add(new(SpriteNames.Pill, UiPainter.Pill));
        list.Add(new(SpriteNames.HudBar, UiPainter.HudBar()));
        list.Add(new(SpriteNames.Coin, UiPainter.Coin));
        list.Add(new(SpriteNames.StarOn, () => UiPainter.StarSprite(true)));
        list.Add(new(SpriteNames.StarOff, () => UiPainter.StarSprite(false)));
        list.Add(new(SpriteNames.Energy, UiPainter.Heart));

        (string Name, Func<Shape> Symbol)[] icons =
        [
            (SpriteNames.IconSoundOn, UiPainter.SoundOn), (SpriteNames.IconSoundOff, UiPainter.SoundOff),
            (SpriteNames.IconMusicOn, UiPainter.MusicOn), (SpriteNames.IconMusicOff, UiPainter.MusicOff),
            (SpriteNames.IconPause, UiPainter.Pause), (SpriteNames.IconPlay, UiPainter.Play),
            (SpriteNames.IconHome, UiPainter.Home), (SpriteNames.IconRetry, UiPainter.Retry),
            (SpriteNames.IconShare, UiPainter.Share), (SpriteNames.IconStar, UiPainter.Rate),
            (SpriteNames.IconTrophy, UiPainter.Trophy), (SpriteNames.IconLogin, UiPainter.Login),
            (SpriteNames.IconVideo, UiPainter.Video), (SpriteNames.IconMiss, UiPainter.Miss),
        ];
        foreach (var (name, symbol) in icons)
            list.Add(new(name, () => UiPainter.Icon(symbol())));

        list.Add(new(SpriteNames.TutorialHand, KitchenPainter.TutorialHand));
        list.Add(new(SpriteNames.Dust, KitchenPainter.Dust));
        return [.. list];
    }
}
