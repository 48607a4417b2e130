namespace Zorvic.Engine;

/// <summary>
/// A sequence routine of a first step, one wait and a last step, reused: <see cref="Rent"/> takes one
/// from a pool and the scheduler's dispose (when the routine has ended or was stopped) hands it back.
/// For routines that run on every catch or contact, where a compiler-made iterator would be a new
/// object each time. One pool per thread, since each engine runs on its own.
/// </summary>
/// <typeparam name="T">The routine type itself.</typeparam>
/// <typeparam name="TOwner">What the routine works on.</typeparam>
/// <typeparam name="TArg">The one value it is started with.</typeparam>
public abstract class PooledRoutine<T, TOwner, TArg> : IEnumerator<Wait>
    where T : PooledRoutine<T, TOwner, TArg>, new()
    where TOwner : class
{
    [ThreadStatic] private static Stack<T>? pool;

    private bool rented;
    private int state;

    /// <summary>What the routine works on; null once it is back in the pool.</summary>
    protected TOwner? Owner { get; private set; }

    /// <summary>The value it was started with.</summary>
    protected TArg Arg { get; private set; } = default!;

    /// <summary>A routine not yet started, new or from the pool.</summary>
    public static T Rent(TOwner owner, TArg arg)
    {
        var free = pool ??= new Stack<T>();
        var r = free.Count > 0 ? free.Pop() : new T();
        r.Owner = owner;
        r.Arg = arg;
        r.rented = true;
        r.state = 0;
        r.Current = default;
        return r;
    }

    /// <inheritdoc />
    public Wait Current { get; protected set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>The first step (at the first <see cref="MoveNext"/>), then the last one after the wait it returned.</summary>
    public bool MoveNext()
    {
        switch (state)
        {
            case 0:
                state = 1;
                Current = First();
                return true;
            case 1:
                state = 2;
                Last();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Runs the first step and says how long to wait before the last.</summary>
    protected abstract Wait First();

    /// <summary>Runs the last step.</summary>
    protected abstract void Last();

    /// <summary>Not supported: a routine runs once per rent.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends the routine and hands it back to the pool (once, however often it is called).</summary>
    public void Dispose()
    {
        if (!rented) return;
        rented = false;
        state = 2;
        Owner = null;
        Arg = default!;
        (pool ??= new Stack<T>()).Push((T)this);
        GC.SuppressFinalize(this);
    }
}
