using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zorvic.Engine.Services;

namespace Zorvic.Engine.Raylib;

/// <summary>Sends raylib's own warnings and errors to the game's log instead of raw stdout.</summary>
internal static unsafe class RaylibLog
{
    private static ILog? target;

    public static void RouteTo(ILog log)
    {
        // Once is enough; a second call could unmute a Quietly running on the audio thread.
        if (ReferenceEquals(target, log)) return;
        target = log;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Runs <paramref name="action"/> with raylib's warnings muted (it reports what we report better).</summary>
    public static void Quietly(Action action)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Fatal);
        try
        {
            action();
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log is null) return;
        var line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (level >= (int)TraceLogLevel.Error) log.Error(line);
        else log.Warning(line);
    }
}
