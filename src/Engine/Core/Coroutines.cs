using System.Collections;

namespace SchoolTown.Engine;

/// <summary>Something a timed routine can wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine yields this instruction.</summary>
    internal virtual void Begin() { }
    internal abstract bool KeepWaiting { get; }
    /// <summary>Whether the routine waits for the next frame even when the wait is already over.</summary>
    internal virtual bool HoldsOneFrame => false;
}

/// <summary>Waits a number of scaled seconds from the moment it is yielded.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private double _resumeAt;
    public WaitForSeconds(float seconds) { _seconds = seconds; }
    internal override void Begin() => _resumeAt = Time.s_time + _seconds;
    // A small tolerance absorbs float steps: 600 frames of 1/60 s count as 10 s.
    internal override bool KeepWaiting => Time.s_time < _resumeAt - 1e-6;
    internal override bool HoldsOneFrame => true;
}

/// <summary>Waits a number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private double _resumeAt;
    public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }
    internal override void Begin() => _resumeAt = Time.s_unscaledTime + _seconds;
    internal override bool KeepWaiting => Time.s_unscaledTime < _resumeAt - 1e-6;
    internal override bool HoldsOneFrame => true;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    internal override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    internal override bool KeepWaiting => _predicate();
}

/// <summary>A running timed routine.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waiting;
    internal bool done;
    /// <summary>In its scene's list of running routines.</summary>
    internal bool scheduled;
    /// <summary>The frame in which the routine last ran a step: a routine started in Update has had that frame's step.</summary>
    internal int steppedFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>A handle that has run nothing yet: made while loading and given to the first start to take, so that
    /// not even a routine's first run in play costs garbage.</summary>
    public static Coroutine Finished(Behaviour owner) => new(owner, EmptyRoutine.instance) { done = true };

    private sealed class EmptyRoutine : IEnumerator
    {
        public static readonly EmptyRoutine instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    internal void Rearm(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        waiting = null;
        done = false;
    }

    public bool isDone => done;
    internal override bool KeepWaiting => !done;
    internal void Stop() => done = true;

    /// <summary>Advances the routine if what it waits on is over. Returns false once finished.</summary>
    internal bool Step()
    {
        if (done) return false;
        if (waiting is YieldInstruction y && y.KeepWaiting) return true;
        waiting = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error(e, $"A timed routine of '{owner.name}' failed");
                done = true;
                return false;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            if (current is YieldInstruction yi)
            {
                yi.Begin();
                if (!yi.KeepWaiting && !yi.HoldsOneFrame) continue;
                waiting = yi;
            }
            return true;
        }
        done = true;
        return false;
    }
}

/// <summary>Progress of a scene loading in the background.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and waits to switch.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal override bool KeepWaiting => !isDone;
    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
