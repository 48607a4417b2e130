using Zorvic.Engine;

namespace Zorvic.Bench.Game;

/// <summary>The physics set up as the engine had it before its shortcuts (full), with the shortcuts
/// that change no result (exact), and with those that change trajectories (nosweep, the engine's
/// default now; quiet; lean, which the game plays on; lean0, lean without the idle shortcuts), and
/// lean with the solver pinned at the settings the game has had so far (before), so one run can time
/// them side by side; a change to the game's solver settings is timed against before.</summary>
internal static class PhysicsPaths
{
    public static readonly string[] Names = ["full", "exact", "nosweep", "quiet", "lean", "lean0", "before"];

    public static bool IsKnown(string name) => Names.Contains(name);

    public static string Describe(string name) => name switch
    {
        "full" => "every trigger pair tested, trigger shapes in the broad phase, kinematic bodies swept",
        "exact" => "the shortcuts that leave the game bit-for-bit the same",
        "nosweep" => "exact, and kinematic bodies not swept: the engine's default",
        "quiet" => "exact, and a carried stack shifted in place while nothing flies near",
        "lean0" => "lean without the idle shortcuts (every trigger queried, every body looked at): the game's physics before them",
        "before" => "lean with the solver pinned at 8 substeps of 6 solver + 4 relaxation iterations",
        _ => "nosweep, and a carried stack shifted in place while nothing flies near: the game's physics",
    };

    public static void Apply(string name, GameEngine engine)
    {
        var physics = engine.Physics;
        physics.Shortcuts = name != "full";
        physics.SweepKinematic = name is "full" or "exact";
        physics.QuietCarry = name is "quiet" or "lean" or "lean0" or "before";
        physics.IdleShortcuts = name is not ("full" or "lean0");
        if (name != "before") return;
        physics.SubstepCount = 8;
        physics.SolverIterations = 6;
        physics.RelaxationIterations = 4;
    }
}
