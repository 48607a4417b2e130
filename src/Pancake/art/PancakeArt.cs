using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>
/// Every sprite of the game, painted once on first use (on several threads, in memory, from
/// code alone) and handed out by name. Thread-safe: the first caller paints, the others wait for
/// the same result. Start <see cref="PaintInBackground"/> early to keep it off the first frame.
/// All sprites use 100 pixels per unit and a centred pivot unless noted.
/// </summary>
public static class PancakeArt
{
    /// <summary>The three pancake kinds in scoring order: 10, 20 and 30 points.</summary>
    public const string PancakePlain = "pancake_plain";
    public const string PancakeChocolate = "pancake_choco";
    public const string PancakeStrawberry = "pancake_berry";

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

    private sealed record Painted(Dictionary<string, Sprite> ByName, Sprite[] InOrder, double Milliseconds);

    /// <summary>The state of one banded sprite while its bands are painted.</summary>
    private sealed class Work(Entry entry)
    {
        public readonly Entry Entry = entry;
        public PixelCanvas? Canvas;
        public int BandsLeft = entry.Banded?.Bands ?? 1;
    }

    private static readonly Entry[] Entries = BuildEntries();

    private static readonly Dictionary<string, string> AliasTable = new()
    {
        ["icon_energy"] = "energy",
        ["icon_hand"] = "tutorial_hand",
        ["banner"] = "level_banner",
    };

    private static readonly Lazy<Painted> Store = new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every sprite name, in painting order; each is also the sprite's <see cref="Sprite.Name"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Entries, e => e.Name);

    /// <summary>Extra names that lead to a sprite of another name (the sprite keeps its own name).</summary>
    public static IReadOnlyDictionary<string, string> Aliases => AliasTable;

    /// <summary>Whether the sprites are painted already.</summary>
    public static bool IsPainted => Store.IsValueCreated;

    /// <summary>Wall-clock milliseconds the painting took (paints first if needed).</summary>
    public static double PaintMilliseconds => Store.Value.Milliseconds;

    /// <summary>All sprites in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<Sprite> All => Store.Value.InOrder;

    /// <summary>Starts painting on the thread pool; the task ends when every sprite is ready.</summary>
    public static Task PaintInBackground() => Task.Run(() => _ = Store.Value);

    public static Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no sprite named \"{name}\"");

    public static bool TryGet(string name, [MaybeNullWhen(false)] out Sprite sprite)
    {
        var byName = Store.Value.ByName;
        if (byName.TryGetValue(name, out sprite)) return true;
        if (AliasTable.TryGetValue(name, out var real)) return byName.TryGetValue(real, out sprite);
        sprite = null;
        return false;
    }

    /// <summary>A fresh array of the three pancake sprites, index 0 worth 10 points, 1 worth 20, 2 worth 30.</summary>
    public static Sprite[] PancakeSprites() => [Get(PancakePlain), Get(PancakeChocolate), Get(PancakeStrawberry)];

    /// <summary>A fresh array of the combo digits: entry d shows digit d.</summary>
    public static Sprite[] DigitSprites()
    {
        var digits = new Sprite[10];
        for (int d = 0; d < 10; d++) digits[d] = Get("digit" + d);
        return digits;
    }

    private static Painted PaintAll()
    {
        var clock = Stopwatch.StartNew();
        var work = Array.ConvertAll(Entries, e => new Work(e));
        var sprites = new Sprite[Entries.Length];

        // One flat list of jobs: the bands of the big sprites dealt round by round (one band of
        // each per round, lettering first), then every small sprite. Dealing them out means the
        // first jobs on the threads are different pictures, so the threads compile different code
        // at the start instead of all waiting for the same method.
        var banded = new List<int>();
        foreach (bool lettering in (ReadOnlySpan<bool>)[true, false])
        {
            for (int i = 0; i < work.Length; i++)
                if (work[i].Entry.Banded is { } b && b.IsLettering == lettering) banded.Add(i);
        }
        var jobs = new List<(int Item, int Band)>();
        for (int round = 0; ; round++)
        {
            int before = jobs.Count;
            foreach (int i in banded)
                if (round < work[i].Entry.Banded!.Bands) jobs.Add((i, round));
            if (jobs.Count == before) break;
        }
        for (int i = 0; i < work.Length; i++)
        {
            if (work[i].Entry.Whole is not null) jobs.Add((i, 0));
        }

        // Greedy in list order: each worker takes the next job, so the slow ones start first.
        int next = -1;
        void Worker()
        {
            for (int j = Interlocked.Increment(ref next); j < jobs.Count; j = Interlocked.Increment(ref next))
                Run(jobs[j].Item, jobs[j].Band);
        }
        var workers = new Task[Math.Max(1, Math.Min(Environment.ProcessorCount, jobs.Count)) - 1];
        for (int t = 0; t < workers.Length; t++) workers[t] = Task.Run(Worker);
        Worker();
        Task.WaitAll(workers);

        var byName = new Dictionary<string, Sprite>(sprites.Length, StringComparer.Ordinal);
        foreach (var s in sprites) byName.Add(s.Name, s);
        return new Painted(byName, sprites, clock.Elapsed.TotalMilliseconds);

        void Run(int item, int band)
        {
            var w = work[item];
            var e = w.Entry;
            if (e.Whole is { } whole)
            {
                var picture = whole();
                sprites[item] = new Sprite(e.Name, picture.Width, picture.Height, picture.FinishRows(), PixelsPerUnit, e.Pivot);
                return;
            }
            var art = e.Banded!;
            PixelCanvas canvas;
            lock (w) canvas = w.Canvas ??= new PixelCanvas(art.Width, art.Height);
            int count = art.Bands;
            var view = canvas.Band(art.Height * band / count, art.Height * (band + 1) / count);
            art.Paint(view);
            var bytes = view.FinishRows();
            if (Interlocked.Decrement(ref w.BandsLeft) == 0)
                sprites[item] = new Sprite(e.Name, art.Width, art.Height, bytes, PixelsPerUnit, e.Pivot);
        }
    }

    private static Entry[] BuildEntries()
    {
        var list = new List<Entry>
        {
            new("backdrop", KitchenPainter.Backdrop()),
            new("logo", WordPainter.Logo()),
            new("panel", UiPainter.Panel()),
            new("chef_body", () => ChefPainter.Body(ChefPainter.Pose.Idle)),
            new("chef_walk", () => ChefPainter.Body(ChefPainter.Pose.Walk)),
            new("chef_throw", () => ChefPainter.Body(ChefPainter.Pose.Throw)),
            new("chef_facepalm", () => ChefPainter.Body(ChefPainter.Pose.FacePalm)),
            new("chef_hand", ChefPainter.Hand),
            new("chef_arm", ChefPainter.Arm, new Vector2(ChefPainter.ArmShoulder.X / ChefPainter.ArmWidth, 1f - ChefPainter.ArmShoulder.Y / ChefPainter.ArmHeight)),
            new("chef_pan", ChefPainter.Pan),
            new(PancakePlain, FoodPainter.Plain),
            new(PancakeChocolate, FoodPainter.Chocolate),
            new(PancakeStrawberry, FoodPainter.Strawberry),
            new("plate", FoodPainter.Plate),
            new("UIReady", WordPainter.Word("Ready", WordCap, WordPainter.Ready)),
            new("UISet", WordPainter.Word("Set", WordCap, WordPainter.Set)),
            new("UICatch", WordPainter.Word("Catch!", WordCap, WordPainter.Catch)),
        };

        string[] countdown = ["3", "2", "1"];
        int countdownWidth = WordPainter.CommonWidth(countdown, CountdownCap, WordPainter.Countdown);
        foreach (var n in countdown)
            list.Add(new(n, WordPainter.Word(n, CountdownCap, WordPainter.Countdown, countdownWidth)));

        var digits = new string[10];
        for (int d = 0; d < 10; d++) digits[d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int digitWidth = WordPainter.CommonWidth(digits, 92, WordPainter.Combo);
        foreach (var d in digits)
            list.Add(new("digit" + d, () => WordPainter.Word(d, 92, WordPainter.Combo, digitWidth).Render()));

        list.Add(new("level_banner", WordPainter.LevelBanner()));
        list.Add(new("button_green", () => UiPainter.Button(0x8EE35F, 0x3FA535, 0x1E5A17)));
        list.Add(new("button_orange", () => UiPainter.Button(0xFFC655, 0xF0861C, 0x7A3A06)));
        list.Add(new("button_red", () => UiPainter.Button(0xFF8A80, 0xD93A3A, 0x6E1313)));
        list.Add(new("button_blue", () => UiPainter.Button(0x7DD0FF, 0x2A84D8, 0x133F70)));
        list.Add(new("button_purple", () => UiPainter.Button(0xD2A8FF, 0x8A4FD8, 0x3E1A6E)));
        list.Add(new("button_round", UiPainter.RoundButton));
        list.Add(new("pill", UiPainter.Pill));
        list.Add(new("hud_bar", UiPainter.HudBar()));
        list.Add(new("coin", UiPainter.Coin));
        list.Add(new("star_on", () => UiPainter.StarSprite(true)));
        list.Add(new("star_off", () => UiPainter.StarSprite(false)));
        list.Add(new("energy", UiPainter.Heart));

        (string Name, Func<Shape> Symbol)[] icons =
        [
            ("icon_sound_on", UiPainter.SoundOn), ("icon_sound_off", UiPainter.SoundOff),
            ("icon_music_on", UiPainter.MusicOn), ("icon_music_off", UiPainter.MusicOff),
            ("icon_pause", UiPainter.Pause), ("icon_play", UiPainter.Play),
            ("icon_home", UiPainter.Home), ("icon_retry", UiPainter.Retry),
            ("icon_share", UiPainter.Share), ("icon_star", UiPainter.Rate),
            ("icon_trophy", UiPainter.Trophy), ("icon_login", UiPainter.Login),
            ("icon_video", UiPainter.Video), ("icon_miss", UiPainter.Miss),
        ];
        foreach (var (name, symbol) in icons)
            list.Add(new(name, () => UiPainter.Icon(symbol())));

        list.Add(new("tutorial_hand", KitchenPainter.TutorialHand));
        list.Add(new("dust", KitchenPainter.Dust));
        return [.. list];
    }
}
