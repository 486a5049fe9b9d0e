using System.Collections;
using System.Reflection;

namespace SchoolTown.Engine;

// Timed routines and delayed calls by name, resumed after Update.
public static partial class Runtime
{
    private static readonly Dictionary<(Type, string), InvokeTarget?> s_invokeMethods = new();
    // Entries of calls that ran or were cancelled, taken again by the next call: a call made on every hit of a fight
    // costs no garbage.
    private static readonly Stack<InvokeEntry> s_freeInvokes = MakeFreeInvokes(32);

    private static Stack<InvokeEntry> MakeFreeInvokes(int count)
    {
        var free = new Stack<InvokeEntry>(count * 2);
        for (int i = 0; i < count; i++) free.Push(new InvokeEntry());
        return free;
    }

    internal sealed class InvokeEntry
    {
        public Behaviour owner = null!;
        public string method = null!;
        public InvokeTarget target = null!;
        public double at;
        public float repeat;
        public bool cancelled;
    }

    /// <summary>
    /// A method called later by name. A method without parameters or result is called through a delegate made once:
    /// calling through reflection builds a stub of its own on the second call, about 1.4 KB in the middle of play.
    /// </summary>
    internal sealed class InvokeTarget(MethodInfo info)
    {
        public readonly MethodInfo info = info;
        public readonly Action<Behaviour>? call = MakeCall(info);

        private static Action<Behaviour>? MakeCall(MethodInfo info)
        {
            if (info.ReturnType != typeof(void) || info.IsStatic || info.DeclaringType is not { } declaring
                || !typeof(Behaviour).IsAssignableFrom(declaring) || declaring.ContainsGenericParameters)
                return null;
            try
            {
                return (Action<Behaviour>)typeof(InvokeTarget).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(declaring).Invoke(null, [info])!;
            }
            catch (Exception) { return null; }
        }

        private static Action<Behaviour> Open<T>(MethodInfo info) where T : Behaviour
        {
            var call = info.CreateDelegate<Action<T>>();
            return owner => call((T)owner);
        }

        public void Invoke(Behaviour owner)
        {
            if (call is null)
            {
                info.Invoke(owner, null);
                return;
            }
            // Faults read as they did through reflection: wrapped, the method's own fault inside.
            try { call(owner); }
            catch (Exception ex) { throw new TargetInvocationException(ex); }
        }
    }

    // --- timed routines -------------------------------------------------------------------------

    internal static Coroutine StartRoutine(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        // A finished routine's handle no longer in any list is taken again by its owner, so that a routine run
        // over and over (a door's turn) costs no garbage.
        Coroutine co;
        if (reuse is not null && reuse.owner == (object)owner && reuse.done && !reuse.scheduled)
        {
            co = reuse;
            co.Rearm(routine);
        }
        else co = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled && owner._awoken)
        {
            Log.Warning($"A timed routine cannot start on the inactive object '{owner.name}'.");
            co.done = true;
            return co;
        }
        // Runs to its first yield at once; the frame's pass of routines, if it is still to come, leaves it until the next.
        co.steppedFrame = Time.frameCount;
        if (co.Step() && owner.gameObject._scene is { } scene)
        {
            co.scheduled = true;
            scene.routines.Add(co);
        }
        return co;
    }

    internal static void StopRoutines(Behaviour owner)
    {
        var scene = owner.gameObject?._scene;
        if (scene is null) return;
        foreach (var r in scene.routines)
            if (r.owner == (object)owner) r.done = true;
    }

    private static void RunRoutines(Scene scene)
    {
        var list = scene.routines;
        if (list.Count == 0) return;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (r.done) continue;
            if (r.owner._destroyed || !r.owner.gameObject._activeInHierarchy)
            {
                r.done = true;
                continue;
            }
            if (r.steppedFrame == Time.frameCount) continue;
            r.steppedFrame = Time.frameCount;
            r.Step();
        }
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.done) r.scheduled = false;
            else list[kept++] = r;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // --- delayed calls ----------------------------------------------------------------------------

    internal static InvokeTarget? ResolveInvoke(Type type, string method)
    {
        var key = (type, method);
        if (!s_invokeMethods.TryGetValue(key, out var target))
        {
            var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            target = info is null ? null : new InvokeTarget(info);
            s_invokeMethods[key] = target;
        }
        return target;
    }

    internal static void ScheduleInvoke(Behaviour owner, string method, float delay, float repeat)
    {
        var target = ResolveInvoke(owner.GetType(), method);
        if (target is null)
        {
            Log.Warning($"{owner.GetType().Name} has no method '{method}' to call later.");
            return;
        }
        if (owner.gameObject._scene is not { } scene) return;
        var e = s_freeInvokes.Count > 0 ? s_freeInvokes.Pop() : new InvokeEntry();
        e.owner = owner;
        e.method = method;
        e.target = target;
        e.at = Time.s_time + delay;
        e.repeat = repeat;
        e.cancelled = false;
        scene.invokes.Add(e);
    }

    internal static void CancelInvoke(Behaviour owner, string? method)
    {
        var scene = owner.gameObject?._scene;
        if (scene is null) return;
        foreach (var e in scene.invokes)
            if (e.owner == (object)owner && (method is null || e.method == method)) e.cancelled = true;
    }

    internal static bool IsInvoking(Behaviour owner, string method)
    {
        var scene = owner.gameObject?._scene;
        if (scene is null) return false;
        foreach (var e in scene.invokes)
            if (!e.cancelled && e.owner == (object)owner && e.method == method) return true;
        return false;
    }

    private static void RunInvokes(Scene scene)
    {
        var list = scene.invokes;
        if (list.Count == 0) return;
        int n = list.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var e = list[i];
            if (e.cancelled) { any = true; continue; }
            if (e.owner._destroyed) { e.cancelled = true; any = true; continue; }
            if (Time.s_time + 1e-6 < e.at) continue;
            if (e.repeat > 0f) e.at += e.repeat;
            else { e.cancelled = true; any = true; }
            try
            {
                e.target.Invoke(e.owner);
            }
            catch (TargetInvocationException ex) when (!ThrowFaults)
            {
                Log.Error(ex.InnerException ?? ex, $"Delayed call {e.method} on '{e.owner.name}' failed");
            }
        }
        if (!any) return;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.cancelled)
            {
                list[kept++] = e;
                continue;
            }
            e.owner = null!;
            e.target = null!;
            s_freeInvokes.Push(e);
        }
        list.RemoveRange(kept, list.Count - kept);
    }
}
