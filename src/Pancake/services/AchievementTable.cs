namespace Zorvic.Pancake.Services;

/// <summary>The fifteen achievements: five groups of three steps. The game unlocks them and the
/// achievements screen shows them from this one table.</summary>
public static class AchievementTable
{
    public static readonly AchievementGroup Combo = new("A1-", [10, 20, 50], "Combo Master",
    [
        "Catch {0} pancakes in a row without a miss.",
        "A combo of {0}! Next: keep it going to {1}.",
        "A combo of {1}! Next: the big one, {2}.",
        "A combo of {2}. Nothing slips past you.",
    ]);

    public static readonly AchievementGroup Stacks = new("A2-", [1000, 5000, 10000], "Stack Builder",
    [
        "Catch {0:N0} pancakes over all your games.",
        "{0:N0} pancakes caught! Next: {1:N0}.",
        "{1:N0} pancakes caught! Next: {2:N0}.",
        "{2:N0} pancakes caught. The kitchen bows.",
    ]);

    /// <summary>Levels cleared in one game without a miss.</summary>
    public static readonly AchievementGroup CleanLevels = new("A3-", [1, 3, 5], "Clean Plate",
    [
        "Clear a level without a single miss.",
        "One clean level! Next: {1} without a miss.",
        "{1} clean levels! Next: {2} without a miss.",
        "{2} clean levels in one game. Flawless.",
    ]);

    public static readonly AchievementGroup ClassicPlays = Plays("A4-", "CLASSIC", "Classic Regular", "A true regular.");

    public static readonly AchievementGroup ZorvicPlays = Plays("A5-", "ZORVIC", "Zorvic Rush", "Fastest plate in town.");

    /// <summary>The groups in the order the screen shows them.</summary>
    public static IReadOnlyList<AchievementGroup> Groups { get; } = [Combo, Stacks, CleanLevels, ClassicPlays, ZorvicPlays];

    /// <summary>Games of one mode started over all time.</summary>
    private static AchievementGroup Plays(string key, string mode, string title, string lastWords) =>
        new(key, [20, 50, 100], title,
        [
            $"Play {{0}} {mode} games.",
            $"{{0}} {mode} games! Next: {{1}} games.",
            $"{{1}} {mode} games! Next: {{2}} games.",
            $"{{2}} {mode} games. {lastWords}",
        ]);
}
