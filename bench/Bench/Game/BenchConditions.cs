using System.Diagnostics;
using System.Reflection;
using System.Runtime;
using Zorvic.Engine;
using Zorvic.Pancake.Game;

namespace Zorvic.Bench.Game;

/// <summary>Refuses to measure what would mislead: a debugger attached or unoptimised game code.
/// Prints the conditions the figures were taken under.</summary>
internal static class BenchConditions
{
    public static bool Check(string harness)
    {
        if (Debugger.IsAttached)
        {
            Console.Error.WriteLine($"{harness}: a debugger is attached; the figures would not mean anything");
            return false;
        }
        Assembly[] code = [typeof(BenchConditions).Assembly, typeof(GameEngine).Assembly, typeof(GameplayManager).Assembly];
        foreach (var assembly in code)
        {
            if (assembly.GetCustomAttribute<DebuggableAttribute>() is { IsJITOptimizerDisabled: true })
            {
                Console.Error.WriteLine($"{harness}: {assembly.GetName().Name} is a Debug build; run with -c Release");
                return false;
            }
        }
        Console.WriteLine($"{harness}: .NET {Environment.Version}, {Environment.ProcessorCount} cores, " +
            $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC{(GCSettings.LatencyMode == GCLatencyMode.Interactive ? ", concurrent" : "")}, " +
            $"tiered PGO {Environment.GetEnvironmentVariable("DOTNET_TieredPGO") ?? "default"}");
        return true;
    }

    /// <summary>A clean heap before a timed window, so a collection owed by the set-up is not charged to it.</summary>
    public static void SettleHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
