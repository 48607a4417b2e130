using Zorvic.Engine;

namespace Zorvic.Screenshots;

/// <summary>
/// One scripted run of the game: the scene it opens, what the settings hold first, and a script
/// called after every drawn frame that drives the pointer and says when to capture.
/// </summary>
internal abstract class Scenario : IDisposable
{
    public abstract string Scene { get; }
    /// <summary>Adds the autoplayer to the game scenes.</summary>
    public virtual bool Autoplay => false;
    /// <summary>Frames after which the run gives up (a scenario that never reaches its picture).</summary>
    public virtual int FrameLimit => 60 * 240;
    /// <summary>Set once the script has taken all its pictures.</summary>
    public bool Finished { get; protected set; }
    /// <summary>Why the script cannot reach its pictures in this run, once it knows.</summary>
    public string? GaveUp { get; protected set; }

    public virtual void Prepare(GameEngine engine)
    {
    }

    /// <summary>Called after frame <paramref name="frame"/> (from 1) is drawn; returns the name of a
    /// picture to save of that frame, or null.</summary>
    public abstract string? AfterFrame(GameEngine engine, int frame);

    /// <summary>Ends the run, also one that gave up or ran out of frames.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees what the script opened (a scripted second device's socket).</summary>
    protected virtual void Release()
    {
    }
}
