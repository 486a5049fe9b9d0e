/*
 * Checks how the engine drives scripts, using small Behaviour classes that record what is called
 * on them. A test builds a scene on a HeadlessHost, advances it with Step and compares the record.
 * Scripts added in the scene's build callback wake only after it returns, so the callback can
 * still fill in their fields; scripts added to a live object wake inside AddComponent. The first
 * class covers callback order, activity, lookup, destruction and copying, and the second covers
 * routines, delayed calls and background loads, where results depend on the exact number of frames
 * stepped.
 */
using System.Collections;
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Writes the callback and the object's name into a list that several recorders may share, so
    /// the list gives their order across objects. Calls that come before log is set leave no trace.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string>? log;
        protected override void Awake() => log?.Add("Awake " + name);
        protected override void OnEnable() => log?.Add("OnEnable " + name);
        protected override void Start() => log?.Add("Start " + name);
        protected override void Update() => log?.Add("Update " + name);
        protected override void LateUpdate() => log?.Add("LateUpdate " + name);
        protected override void OnDisable() => log?.Add("OnDisable " + name);
        protected override void OnDestroy() => log?.Add("OnDestroy " + name);
    }

    [Fact]
    public void Every_awake_runs_before_any_start_and_start_before_the_first_update()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.LoadScene("t", _ =>
        {
            new GameObject("A").AddComponent<Recorder>().log = log;
            new GameObject("B").AddComponent<Recorder>().log = log;
        });
        // LoadScene has done all of this before it returns, one phase at a time: both Awakes, then
        // both OnEnables. Start is left for the first step.
        Assert.Equal(["Awake A", "Awake B", "OnEnable A", "OnEnable B"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["Start A", "Start B", "Update A", "Update B", "LateUpdate A", "LateUpdate B"], log);
    }

    [Fact]
    public void An_object_made_at_run_time_wakes_inside_instantiate_and_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.LoadScene("t", _ => { });
        host.Step();
        var go = new GameObject("C");
        go.AddComponent<Recorder>().log = log;
        // Added to a live object: Awake and OnEnable at once (the log field is set after Awake, so check Start onwards).
        host.Step();
        Assert.Equal(["Start C", "Update C", "LateUpdate C"], log);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_shown()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        GameObject hidden = null!;
        host.LoadScene("t", _ =>
        {
            hidden = new GameObject("H");
            hidden.AddComponent<Recorder>().log = log;
            // Hidden before the build callback returns, so the object has not woken yet and not
            // even an OnDisable is logged.
            hidden.SetActive(false);
        });
        host.Step();
        Assert.Empty(log);
        hidden.SetActive(true);
        Assert.Equal(["Awake H", "OnEnable H"], log);
        host.Step();
        // Entries 0 and 1 are the Awake and OnEnable that ran inside SetActive, so the first new
        // entry of the step is at 2.
        Assert.Equal("Start H", log[2]);
        hidden.SetActive(false);
        Assert.Equal("OnDisable H", log[^1]);
    }

    [Fact]
    public void Find_sees_active_objects_only()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ =>
        {
            var parent = new GameObject("Parent");
            new GameObject("Child", parent.transform) { tag = "Player" };
            new GameObject("Off") { tag = "Teacher" }.SetActive(false);
        });
        Assert.NotNull(GameObject.Find("Child"));
        Assert.NotNull(GameObject.Find("Parent/Child"));
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("Off"));
        Assert.Null(GameObject.FindWithTag("Teacher"));
        // The child's own flag stays on. It drops out of both lookups because a parent above it is
        // off.
        GameObject.Find("Parent")!.SetActive(false);
        Assert.Null(GameObject.Find("Child"));
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    private sealed class Destroyer : Behaviour
    {
        public GameObject? victim;
        public bool sawVictimAfterDestroy;
        protected override void Update()
        {
            // Tests the bare reference, unlike the == used in the tests, which also reads a
            // destroyed object as null. Clearing the field afterwards makes the Destroy happen
            // once.
            if (victim is null) return;
            Destroy(victim);
            sawVictimAfterDestroy = victim != null;
            victim = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_reference_then_reads_empty()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Destroyer d = null!;
        GameObject victim = null!;
        Recorder rec = null!;
        host.LoadScene("t", _ =>
        {
            // D is made before V and so updates first. That is what makes V's own Update later in
            // the frame proof that Destroy waits.
            d = new GameObject("D").AddComponent<Destroyer>();
            victim = new GameObject("V");
            rec = victim.AddComponent<Recorder>();
            rec.log = log;
            new GameObject("VChild", victim.transform);
            d.victim = victim;
        });
        host.Step();
        Assert.True(d.sawVictimAfterDestroy);
        // The victim still ran its Update in the frame it was destroyed in.
        Assert.Contains("Update V", log);
        Assert.True(victim == null);
        Assert.True(rec == null);
        // The variable still holds the object, so its members can be read although it compares
        // equal to null.
        Assert.False(victim!.IsAlive);
        Assert.Null(GameObject.Find("V"));
        Assert.Null(GameObject.Find("VChild"));
        Assert.Equal("OnDestroy V", log[^1]);
    }

    [Fact]
    public void Instantiate_copies_a_template_wakes_it_at_once_and_points_inner_references_to_the_copies()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var template = Resources.BuildTemplate(() =>
        {
            var root = new GameObject("Bullet");
            var child = new GameObject("Tip", root.transform);
            child.transform.localPosition = new Vector3(0, 0, 0.5f);
            var link = root.AddComponent<Link>();
            link.target = child.transform;
            return root;
        });
        var copy = EngineObject.Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        var l = copy.GetComponent<Link>()!;
        Assert.True(l.awoken);
        Assert.Same(copy.transform.Find("Tip"), l.target);
        // The tip sits 0.5 along z from a root placed at z = 3 without rotation, which gives 3.5.
        // A link still leading to the template's tip would not be there.
        Assert.Equal(new Vector3(1, 2, 3.5f), l.target!.position);
        Assert.NotSame(template.GetComponent<Link>(), l);
    }

    private sealed class Link : Behaviour
    {
        public Transform? target;
        public bool awoken;
        protected override void Awake() => awoken = true;
    }

    private sealed class Napper : Behaviour
    {
        public List<string>? log;
        /// <summary>
        /// Passes straight through to the inherited idle flag, so that a test can set it from
        /// outside the class.
        /// </summary>
        public bool asleep { get => idle; set => idle = value; }
        protected override void Update() => log?.Add(name);
        protected override void LateUpdate() => log?.Add("late " + name);
    }

    [Fact]
    public void An_idle_behaviour_is_passed_by_and_comes_back_in_its_place_whether_woken_hidden_or_disabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var n = new Napper[5];
        GameObject wing = null!;
        host.LoadScene("t", _ =>
        {
            wing = new GameObject("Wing");
            for (int i = 0; i < n.Length; i++)
            {
                // N1 and N3 go under the wing and N0, N2 and N4 are roots, so hiding the wing
                // takes out two that are not neighbours in the running order.
                n[i] = new GameObject("N" + i, i % 2 == 1 ? wing.transform : null).AddComponent<Napper>();
                n[i].log = log;
            }
        });
        host.Step();
        log.Clear();
        n[2].asleep = true;
        host.Step();
        Assert.Equal(["N0", "N1", "N3", "N4", "late N0", "late N1", "late N3", "late N4"], log);
        log.Clear();
        n[2].asleep = false;
        host.Step();
        Assert.Equal(["N0", "N1", "N2", "N3", "N4", "late N0", "late N1", "late N2", "late N3", "late N4"], log);
        n[2].asleep = true;

        // Asleep, hidden and disabled at once, then back in another order: each returns to where it was made.
        wing.SetActive(false);
        n[4].enabled = false;
        host.Step();
        log.Clear();
        // They come back as N4, then N1 and N3, then N2. The expected order is still N0 to N4, so
        // a returning script must go to its old place and not to the end of the line.
        n[4].enabled = true;
        wing.SetActive(true);
        n[2].asleep = false;
        host.Step();
        Assert.Equal(["N0", "N1", "N2", "N3", "N4", "late N0", "late N1", "late N2", "late N3", "late N4"], log);
        Assert.All(n, x => Assert.True(x.isActiveAndEnabled));
    }

    private sealed class Ticker : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    // Walks the parents itself, so it does not share the engine's bookkeeping.
    private static bool ShownInTree(GameObject go)
    {
        // Starts with the object itself, so one that is switched off counts as hidden even under
        // active parents.
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    [Fact]
    public void Whether_a_behaviour_runs_follows_every_toggle_move_copy_and_removal_of_its_objects()
    {
        // The seed fixes the whole run, so a failure can be repeated from the seed and round given
        // in the message.
        for (int seed = 0; seed < 60; seed++)
        {
            var rng = new Random(seed);
            using var host = new HeadlessHost();
            var objects = new List<GameObject>();
            var tickers = new List<Ticker>();
            host.LoadScene("t", _ =>
            {
                for (int i = 0; i < 8; i++)
                {
                    // The first object is a root, and later ones get a parent in two cases out of
                    // three. Parents are drawn from objects already made, so the tree cannot loop.
                    var go = new GameObject("O" + i, i > 0 && rng.Next(3) > 0 ? objects[rng.Next(i)].transform : null);
                    objects.Add(go);
                    tickers.Add(go.AddComponent<Ticker>());
                    if (rng.Next(4) == 0) go.SetActive(false);
                }
                // A copy made while the scene is built takes its activity from where it is put, not from its original.
                var copy = EngineObject.Instantiate(objects[rng.Next(8)], null);
                copy.SetActive(true);
                objects.Add(copy);
                // The argument brings in scripts on inactive objects too. They have to be watched
                // as well, since they must not run.
                tickers.AddRange(copy.GetComponentsInChildren<Ticker>(true));
            });
            for (int round = 0; round < 40; round++)
            {
                // Drops objects that are gone, including children that went with a destroyed
                // parent. The list can become empty, which ends this seed.
                var live = objects.Where(o => o != null).ToList();
                if (live.Count == 0) break;
                var pick = live[rng.Next(live.Count)];
                int op = rng.Next(6);
                switch (op)
                {
                    case 0: pick.SetActive(!pick.activeSelf); break;
                    case 1: pick.GetComponent<Ticker>()!.enabled ^= true; break;
                    case 2:
                        var onto = live[rng.Next(live.Count)];
                        // Putting an object under its own descendant would close a loop, so such a
                        // draw changes nothing and the round goes on to its step.
                        if (!onto.transform.IsChildOf(pick.transform)) pick.transform.SetParent(rng.Next(2) == 0 ? null : onto.transform, false);
                        break;
                    case 3:
                        var copy = EngineObject.Instantiate(pick);
                        objects.Add(copy);
                        tickers.AddRange(copy.GetComponentsInChildren<Ticker>(true));
                        break;
                    case 4: EngineObject.Destroy(pick); break;
                    // An object can gather several tickers this way. The last in the list is the
                    // new one, and each is checked on its own.
                    default: pick.AddComponent<Ticker>(); tickers.Add(pick.GetComponents<Ticker>()[^1]); break;
                }
                // Cleared right before the step, so updates afterwards is the count for this one
                // frame.
                foreach (var t in tickers) t.updates = 0;
                host.Step();
                foreach (var t in tickers)
                {
                    // A destroyed script can still be asked and must say it is not running. Its
                    // object is not looked at, hence the continue.
                    if (t == null) { Assert.False(t!.isActiveAndEnabled); continue; }
                    bool runs = t.enabled && ShownInTree(t.gameObject);
                    Assert.Equal(runs, t.isActiveAndEnabled);
                    // Asks for exactly one run or none, so a script called twice in a frame fails
                    // just like one that was missed.
                    Assert.True((runs ? 1 : 0) == t.updates, $"seed {seed}, round {round} (operation {op}): '{t.name}' should run {runs}, ran {t.updates} times");
                }
            }
        }
    }
}

public sealed class TimingTests
{
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Frame numbers start out as -1, which no real frame has, so "not yet" can be told from an
        /// early frame.
        /// </summary>
        public int resumedFrame = -1;
        public float resumedTime;
        public int nullFrames;
        public bool delayedCalled;
        public int delayedFrame = -1;
        public bool startInUpdate;

        protected override void Update()
        {
            if (!startInUpdate) return;
            // Cleared before the start, so the next Update does not launch a second routine that
            // would add to the same counter.
            startInUpdate = false;
            StartCoroutine(CountNulls());
        }

        public IEnumerator WaitTen()
        {
            yield return new WaitForSeconds(10f);
            resumedFrame = Time.frameCount;
            resumedTime = Time.time;
        }

        public IEnumerator CountNulls()
        {
            while (true)
            {
                // Counts before it yields, so the total is one for the start plus one for each
                // time it is resumed. The loop has no end of its own, which leaves stopping it to
                // the engine.
                nullFrames++;
                yield return null;
            }
        }

        public void Later()
        {
            delayedCalled = true;
            delayedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_routine_waiting_ten_seconds_resumes_in_the_first_frame_whose_time_passes_ten_seconds()
    {
        using var host = new HeadlessHost(60f);
        Waiter w = null!;
        host.LoadScene("t", _ => w = new GameObject("W").AddComponent<Waiter>());
        w.StartCoroutine(w.WaitTen());
        // At 60 frames a second, 599 frames make about 9.983 seconds, which is too early. Frame
        // 600 reaches 10, so a clock that added up to slightly less would resume one frame late
        // and fail.
        host.Step(599);
        Assert.Equal(-1, w.resumedFrame);
        host.Step();
        Assert.Equal(600, w.resumedFrame);
        Assert.Equal(10f, w.resumedTime, 3);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_then_once_per_frame()
    {
        using var host = new HeadlessHost();
        Waiter w = null!;
        host.LoadScene("t", _ => w = new GameObject("W").AddComponent<Waiter>());
        w.StartCoroutine(w.CountNulls());
        Assert.Equal(1, w.nullFrames);
        host.Step(3);
        // One from the start and one from each of three frames makes 4.
        Assert.Equal(4, w.nullFrames);
    }

    [Fact]
    public void A_routine_started_in_Update_waits_for_the_next_frame_after_its_first_yield()
    {
        using var host = new HeadlessHost();
        Waiter w = null!;
        host.LoadScene("t", _ => w = new GameObject("W").AddComponent<Waiter>());
        host.Step();
        w.startInUpdate = true;
        host.Step();
        // The frame's pass of routines comes after Update: it must not run the new routine's second step too.
        Assert.Equal(1, w.nullFrames);
        host.Step(3);
        Assert.Equal(4, w.nullFrames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_stop_with_their_host_object(bool destroy)
    {
        using var host = new HeadlessHost();
        Waiter w = null!;
        host.LoadScene("t", _ => w = new GameObject("W").AddComponent<Waiter>());
        w.StartCoroutine(w.CountNulls());
        host.Step();
        if (destroy) EngineObject.Destroy(w.gameObject);
        else w.gameObject.SetActive(false);
        // Destroy waits for the end of a frame, so the routine may get one more turn here. The
        // count is read only after these steps, when it must have settled.
        host.Step(3);
        int after = w.nullFrames;
        // Showing the object again must not revive the routine, so the count has to stay as it
        // was.
        if (!destroy) w.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(after, w.nullFrames);
        // One for the start, one for the first step and at most one in the frame of the removal
        // make 3.
        Assert.True(after <= 3);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_in_the_first_frame_at_or_past_its_time()
    {
        using var host = new HeadlessHost(50f);
        Waiter w = null!;
        host.LoadScene("t", _ => w = new GameObject("W").AddComponent<Waiter>());
        w.Invoke(nameof(Waiter.Later), 1f);
        Assert.True(w.IsInvoking(nameof(Waiter.Later)));
        // At 50 frames a second, 49 frames make 0.98 seconds, just short of the delay. The
        // fiftieth reaches 1 second and makes the call, after which it no longer counts as
        // pending.
        host.Step(49);
        Assert.False(w.delayedCalled);
        host.Step();
        Assert.True(w.delayedCalled);
        Assert.Equal(50, w.delayedFrame);
        Assert.False(w.IsInvoking(nameof(Waiter.Later)));
    }

    [Fact]
    public void A_background_load_reports_progress_up_to_nine_tenths_then_switches_by_itself()
    {
        using var host = new HeadlessHost();
        int built = 0;
        // The first two build steps only count and the third makes an object, so built ends at 2
        // if neither ran twice.
        SceneManager.Register("ThreeSteps", _ => built++, _ => built++, _ => new GameObject("Arrived"));
        host.LoadScene("start", _ => new GameObject("Old"));
        var op = SceneManager.LoadSceneAsync("ThreeSteps");
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add(op.progress);
            Assert.Equal("start", SceneManager.activeScene.name);
        }
        // Three build steps share the range up to 0.9, which is 0.3 for each frame. Rounding
        // removes float noise before the exact comparison.
        Assert.Equal([0.3f, 0.6f, 0.9f], seen.Select(p => MathF.Round(p, 2)));
        // The fourth frame makes the switch: the build was complete after the third, but the old
        // scene was still the active one.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("ThreeSteps", SceneManager.activeScene.name);
        Assert.NotNull(GameObject.Find("Arrived"));
        Assert.Null(GameObject.Find("Old"));
        Assert.Equal(2, built);
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<float> progress = new();
        /// <summary>
        /// Turned off when the load begins and on again only if the loop is left, so finding it
        /// false at the end means the routine was cut short.
        /// </summary>
        public bool stopped = true;

        public IEnumerator Load(string scene)
        {
            stopped = false;
            var op = SceneManager.LoadSceneAsync(scene);
            while (!op.isDone)
            {
                // Noted before the yield, so the first entry is the 0 from before any build step
                // has run.
                progress.Add(op.progress);
                yield return null;
            }
            stopped = true;
        }
    }

    [Fact]
    public void A_routine_can_watch_a_background_load_until_its_scene_replaces_the_old_one()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("TwoSteps", _ => { }, _ => new GameObject("New"));
        Loader loader = null!;
        host.LoadScene("old", _ => loader = new GameObject("Loader").AddComponent<Loader>());
        loader.StartCoroutine(loader.Load("TwoSteps"));
        host.Step(5);
        // The routine saw the bar fill, then went with its scene when the new one took over.
        Assert.Equal([0f, 0.45f, 0.9f], loader.progress.Select(p => MathF.Round(p, 2)));
        Assert.False(loader.stopped);
        Assert.True(loader == null);
        Assert.NotNull(GameObject.Find("New"));
    }
}
