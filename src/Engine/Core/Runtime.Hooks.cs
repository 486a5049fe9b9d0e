
namespace SchoolTown.Engine;

// Hooks: the passes over a scene's behaviours, each call guarded, and the starts that wait for a first frame.
public static partial class Runtime
{
    // Behaviours added during the pass wait for the next one: the count is taken before it starts.
    private static void RunHook(Scene scene, Hooks hook, Stage stage)
    {
        var list = hook switch
        {
            Hooks.Update => scene.updaters,
            Hooks.LateUpdate => scene.lateUpdaters,
            Hooks.FixedUpdate => scene.fixedUpdaters,
            Hooks.OnGUI => scene.guiUsers,
            _ => throw new ArgumentOutOfRangeException(nameof(hook), hook, "Not a per-frame hook."),
        };
        scene.TakeRelisted();
        scene.passes++;
        try
        {
            int n = list.Count, kept = 0;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (!b.runsEachFrame)
                {
                    // Left out until it can run again (see Behaviour.Relist).
                    b._listed &= ~hook;
                    continue;
                }
                // Written back only behind a gap: a store into the list is not free, and most passes drop nothing.
                if (kept != i) list[kept] = b;
                kept++;
                if (b._started) Guard(b, stage);
            }
            // Those that joined during the pass wait behind the ones kept.
            if (kept < n) list.RemoveRange(kept, n - kept);
        }
        finally
        {
            scene.passes--;
        }
    }

    /// <summary>The hooks called on every frame from the scene's per-frame lists.</summary>
    internal const Hooks FrameHooks = Hooks.Update | Hooks.LateUpdate | Hooks.FixedUpdate | Hooks.OnGUI;

    private enum Stage { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnGUI }

    // A fault in one behaviour is logged and the frame goes on, as a player would expect of a game.
    private static void Guard(Behaviour b, Stage stage)
    {
        try
        {
            switch (stage)
            {
                case Stage.Awake: b.CallAwake(); break;
                case Stage.OnEnable: b.CallOnEnable(); break;
                case Stage.Start: b.CallStart(); break;
                case Stage.Update: b.CallUpdate(); break;
                case Stage.LateUpdate: b.CallLateUpdate(); break;
                case Stage.FixedUpdate: b.CallFixedUpdate(); break;
                case Stage.OnDisable: b.CallOnDisable(); break;
                case Stage.OnDestroy: b.CallOnDestroy(); break;
                case Stage.OnGUI: b.CallOnGUI(); break;
            }
        }
        catch (Exception e) when (!ThrowFaults)
        {
            Log.Error(e, $"{b.GetType().Name}.{stage} on '{b.name}' failed");
        }
    }

    /// <summary>Tests turn this on so that a fault inside a behaviour fails the test instead of being logged.</summary>
    public static bool ThrowFaults { get; set; }

    private static void RunStarts(Scene scene)
    {
        var q = scene.startQueue;
        if (q.Count == 0) return;
        // Starts may enqueue more behaviours (objects made in Start); those start next frame.
        int n = q.Count;
        for (int i = 0; i < n; i++)
        {
            var b = q[i];
            if (b._destroyed || b._started) continue;
            if (!b.isActiveAndEnabled) continue;
            b._started = true;
            if ((b._hooks & Hooks.Start) != 0) Guard(b, Stage.Start);
        }
        // Keep those not yet started (inactive or disabled) for later.
        int w = 0;
        for (int i = 0; i < q.Count; i++)
        {
            var b = q[i];
            if (!b._destroyed && !b._started) q[w++] = b;
        }
        q.RemoveRange(w, q.Count - w);
    }
}
