/*
 * Runs one frame from clock to scene load, and shuts the game down. Step first advances the clock,
 * which decides how many physics steps are due, then walks the hook lists in a fixed order, with
 * starts run before per-frame hooks. Objects marked for destruction during the frame stay in place
 * until EndOfFrame, and a pending scene load comes after that.
 */
using Zorvic.Engine.Audio;

namespace Zorvic.Engine;

// One frame in the documented order, and quitting.
public sealed partial class GameEngine
{
    private static readonly Action<IUpdate> CallUpdate = static h => h.OnUpdate();
    private static readonly Action<ILateUpdate> CallLateUpdate = static h => h.OnLateUpdate();
    private static readonly Action<IPhysicsStep> CallPhysicsStep = static h => h.OnPhysicsStep();
    private static readonly Action<IApplicationQuit> CallQuit = static h => h.OnApplicationQuit();
    private static readonly Action<IFrameTicked> CallTick = static h => h.Tick();

    private bool quitting;

    /// <summary>Runs one frame. <paramref name="realDeltaSeconds"/> is the real time since the last frame.</summary>
    public void Step(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        if (Audio.Device is RecordingAudioDevice recording) recording.Frame = Time.FrameCount;

        // At scale 1 a frame of 0.05 s runs two steps of 0.02 s and leaves 0.01 s for the next
        // frame; a short frame may run none.
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                physicsSteps.ForEach(CallPhysicsStep, Log);
                Physics.Step(GameClock.PhysicsStepSeconds);
            }
            finally
            {
                // Reset even when the world step throws, or DeltaTime would go on returning the
                // fixed step.
                Time.InPhysicsStep = false;
            }
            Sequences.AfterPhysicsStep();
        }

        Ui.DispatchPointer();
        RunStarts();
        updates.ForEach(CallUpdate, Log);
        Sequences.Tick();
        ticked.ForEach(CallTick, Log);
        Tweens.Tick();
        lateUpdates.ForEach(CallLateUpdate, Log);
        Audio.Device.Update(Time.RealTimeExact);
        EndOfFrame();
    }

    /// <summary>Runs the quit hooks once, flushes the settings and destroys everything.</summary>
    public void Quit()
    {
        // Set before the hooks run, so a hook that calls Quit again returns here.
        if (quitting) return;
        quitting = true;
        quitHooks.ForEach(CallQuit, Log);
        for (var i = roots.Count - 1; i >= 0; i--) Destroy(roots[i]);
        ProcessDestroyQueue();
        // Flushed last, so settings written by quit or destroyed hooks are included.
        Settings.Flush();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Components that appear while starts run wait for the next frame, as in any frame.
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.WasStarted) continue;
            // Stays queued and is tried again next frame; until it has started, HookList skips its
            // frame hooks.
            if (!c.IsActiveAndEnabled || !c.WasCreated) continue;
            // Set before the call, so a start that throws is logged and not repeated.
            c.WasStarted = true;
            try
            {
                ((IStarted)c).OnStart();
            }
            catch (Exception e)
            {
                Log.Error($"Start of {c} failed: {e}");
            }
        }
        pendingStart.RemoveAll(static c => c.IsDestroyed || c.WasStarted);
    }

    private void EndOfFrame()
    {
        if (timedDestroys.Count > 0)
        {
            // Due objects join the destroy queue before it is processed, so they go in this same
            // frame. Times are in game time, so a scale of 0 holds them back.
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].At > Time.GameTimeExact) continue;
                var obj = timedDestroys[i].Obj;
                timedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
    }
}
