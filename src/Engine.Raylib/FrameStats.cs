/*
 * Sums Stopwatch ticks and allocated bytes as the frame loop calls Add, then divides the sums by
 * the number of counted frames when Print runs after the loop.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Engine.Raylib;

/// <summary>Step and draw cost per frame, averaged after a warm-up so start-up work is not counted.</summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 30;

    private long stepTicks, drawTicks, stepBytes, drawBytes;
    private int counted;

    public void Add(int frame, long step, long draw, long stepAllocated, long drawAllocated)
    {
        // The host numbers frames from 1, so frame 30 is still skipped and frame 31 is the first
        // one counted.
        if (frame <= WarmUpFrames) return;
        counted++;
        stepTicks += step;
        drawTicks += draw;
        stepBytes += stepAllocated;
        drawBytes += drawAllocated;
    }

    public void Print(TextWriter output, int frames, int worldDrawn, int uiDrawn)
    {
        if (counted == 0)
        {
            output.WriteLine($"frame-stats: frames={frames} (fewer than {WarmUpFrames + 1}, nothing measured)");
            return;
        }
        // The 1000.0 makes the whole chain double, while the byte averages below use integer
        // division and drop the fraction.
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / counted;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames={frames} measured={counted} step-ms={ms(stepTicks):F3} draw-ms={ms(drawTicks):F3} " +
            $"step-bytes-per-frame={stepBytes / counted} draw-bytes-per-frame={drawBytes / counted} world-drawn={worldDrawn} ui-drawn={uiDrawn}"));
    }
}
