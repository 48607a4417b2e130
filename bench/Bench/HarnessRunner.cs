/*
 * Finds the harness classes in this assembly by reflection and runs the one whose Name equals the
 * first argument, passing on the remaining arguments.
 */
using System.Reflection;

namespace Zorvic.Bench;

internal static class HarnessRunner
{
    public static int Run(string[] args)
    {
        var harnesses = typeof(HarnessRunner).Assembly.GetTypes()
            .Where(t => typeof(IHarness).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IHarness)Activator.CreateInstance(t)!)
            .OrderBy(h => h.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Length > 0 ? args[0] : "";
        var harness = harnesses.FirstOrDefault(h => h.Name == wanted);
        if (harness is null)
        {
            // Asking with no name counts as success, an unknown name exits with 2.
            Console.WriteLine("harnesses: " + string.Join(", ", harnesses.Select(h => h.Name)));
            return wanted.Length == 0 ? 0 : 2;
        }
        return harness.Run(args.AsSpan(1).ToArray());
    }
}
