using BenchmarkDotNet.Running;

namespace Zorvic.Bench;

/// <summary>
/// Entry point: `dotnet run -c Release --project bench/Bench -- --filter '*Frame*'` runs
/// BenchmarkDotNet suites; `-- harness NAME [args]` runs one of the hand-written harnesses
/// (whole-game soak runs and start-up timing that do not fit a micro-benchmark).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "harness")
            return HarnessRunner.Run(args.AsSpan(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
