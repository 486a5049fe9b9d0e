/*
 * Exercises the reuse of template copies within a scene: Resources.Keep sets copies aside while
 * the scene is built, Instantiate hands one out, and a destroyed one can be handed out again as
 * the very same object. Each test opens its own host, takes copies through the shared helpers and
 * lets the host step after a Destroy before it takes the next one. Reuse is judged by reference,
 * since a copy that has been given back compares equal to null. The counters on the script are
 * static, so the test that reads them clears them first.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Engine.Tests.Physics;

namespace SchoolTown.Engine.Tests.Core;

/// <summary>Copies of a template kept for a scene: Instantiate takes one, Destroy gives it back.</summary>
public sealed class KeptCopyTests
{
    private sealed class Shot : Behaviour
    {
        /// <summary>
        /// Shared by all instances, so they add up over copies and must be zeroed before a test
        /// counts with them.
        /// </summary>
        public static int awakes, destroys;
        public int hits;
        public List<int> seen = new();
        public Transform[] parts = [];
        public GameObject? target;
        protected override void Awake() => awakes++;
        protected override void OnDestroy() => destroys++;
    }

    private static GameObject Template() => Resources.BuildTemplate(() =>
    {
        var root = new GameObject("Shot") { tag = "Bullet" };
        var rb = root.AddComponent<Rigidbody>();
        // With no gravity a copy at rest stays where it was put, which the position check after
        // three more steps relies on.
        rb.useGravity = false;
        root.AddComponent<SphereCollider>().isTrigger = true;
        // The tail brings no collider, so only the sphere on the root can touch a volume and one
        // entry gives one event.
        var tail = GameObject.CreatePrimitive(PrimitiveType.Capsule, withCollider: false);
        tail.name = "Tail";
        tail.transform.SetParent(root.transform, false);
        tail.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var shot = root.AddComponent<Shot>();
        // This array and the target below point inside the template, so a copy is right only when
        // both lead to its own tail and its own root.
        shot.parts = [tail.transform];
        shot.seen.Add(1);
        shot.target = root;
        return root;
    });

    private static GameObject Take(GameObject template, Vector3 at) => EngineObject.Instantiate(template, at, Quaternion.Identity);

    [Fact]
    public void A_copy_taken_again_starts_as_the_template_whatever_its_last_turn_did_to_it()
    {
        using var host = new HeadlessHost();
        var template = Template();
        host.LoadScene("t", _ => Resources.Keep(template, 1));
        // Zeroed after the scene is built, so only what the copy does in its turns is counted.
        Shot.awakes = Shot.destroys = 0;

        var first = Take(template, new Vector3(1f, 0f, 0f));
        var shot = first.GetComponent<Shot>()!;
        var ownSeen = shot.seen;
        var tail = first.transform.GetChild(0);
        Assert.NotSame(template.GetComponent<Shot>()!.seen, ownSeen);
        Assert.Same(tail, shot.parts[0]);
        // From here the turn spoils a bit of everything: script fields, the enabled flag, the
        // name, the child's place and activity, and the velocity. Anything not reset shows up in
        // the checks after the second Take.
        shot.hits = 5;
        shot.seen.Add(7);
        shot.parts[0] = first.transform;
        shot.target = null;
        shot.enabled = false;
        first.name = "Spent";
        tail.localPosition = new Vector3(3f, 3f, 3f);
        tail.gameObject.SetActive(false);
        first.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 9f);
        host.Step();
        EngineObject.Destroy(first);
        host.Step();
        // To its scripts a turn is a whole life, one Awake and one OnDestroy, although the object
        // itself lives on.
        Assert.Equal((1, 1), (Shot.awakes, Shot.destroys));

        var again = Take(template, new Vector3(-1f, 0f, 0f));
        Assert.Same(first, again);
        Assert.Equal(2, Shot.awakes);
        Assert.Equal(("Shot", 0, true), (again.name, shot.hits, shot.enabled));
        // Its own list and array again, filled as the template's, pointing into this copy.
        Assert.Same(ownSeen, shot.seen);
        Assert.Equal([1], shot.seen);
        Assert.Same(tail, shot.parts[0]);
        Assert.Same(again, shot.target);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), tail.localPosition);
        Assert.True(tail.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(-1f, 0f, 0f), again.transform.position);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.velocity);
        // A body that had kept its speed of 9 along z would drift during these steps, even if the
        // velocity read zero just after Take.
        host.Step(3);
        Assert.Equal(new Vector3(-1f, 0f, 0f), again.transform.position);
    }

    [Fact]
    public void A_copy_given_back_is_heard_by_no_volume_and_taken_again_in_the_same_place_enters_anew()
    {
        using var host = new HeadlessHost();
        var template = Template();
        ContactLog log = null!;
        host.LoadScene("t", _ =>
        {
            log = PhysicsFixture.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).AddComponent<ContactLog>();
            // Two are kept, so expecting the same object below also asks that the copy given back
            // last goes out before the one still waiting.
            Resources.Keep(template, 2);
        });
        host.Step();
        var physics = PhysicsWorld.Of(host.scene);
        var first = Take(template, Vector3.Zero);
        host.Step(4);
        Assert.Equal(1, log.Count("TriggerEnter:Shot"));

        // Given back and taken again before a physics step saw it gone: its pair ended with its last turn.
        EngineObject.Destroy(first);
        int steps = physics.stepCount;
        // A step of no time ends the frame, so the Destroy takes effect, but runs no physics step,
        // as the unchanged count confirms.
        host.StepBy(0f);
        Assert.Equal(steps, physics.stepCount);
        Assert.True(first == null);
        var second = Take(template, Vector3.Zero);
        Assert.Same(first, second);
        host.Step(4);
        Assert.Equal(2, log.Count("TriggerEnter:Shot"));
        Assert.Equal(0, log.Count("TriggerExit:Shot"));

        // Parked where it was, inside the volume: nothing more of it, not even an exit.
        EngineObject.Destroy(second);
        host.Step();
        // Counted after the step in which the copy went, so only events from the parked copy could
        // raise it.
        int heard = log.events.Count;
        host.Step(4);
        Assert.Equal(heard, log.events.Count);
        Assert.Equal(0, log.Count("TriggerExit:Shot"));
    }

    [Fact]
    public void Kept_copies_run_dry_into_new_ones_once_warned_and_a_copy_changed_in_play_goes_for_good()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line)
        {
            if (level == LogLevel.Warning) warnings.Add(line);
        }
        Log.Logged += OnLog;
        try
        {
            host.LoadScene("t", _ => Resources.Keep(template, 1));
            // One copy is kept and three are taken, so two have to be made on the spot, with a
            // single warning for both.
            var a = Take(template, Vector3.Zero);
            var b = Take(template, Vector3.One);
            var c = Take(template, -Vector3.One);
            Assert.Single(warnings, w => w.Contains("'Shot'"));
            Assert.Equal(3, new HashSet<GameObject>([a, b, c], ReferenceEqualityComparer.Instance).Count);

            // A part removed in play: the copy no longer matches its template and is not kept.
            EngineObject.Destroy(b.transform.GetChild(0).gameObject);
            host.Step();
            foreach (var go in new[] { a, b, c }) EngineObject.Destroy(go);
            host.Step();
            // Both a and c must return although only one copy was kept at first, so one made when
            // they ran out joins the kept ones. Their order is left open.
            var back = new[] { Take(template, Vector3.Zero), Take(template, Vector3.Zero) };
            Assert.Contains(a, back);
            Assert.Contains(c, back);
            var fresh = Take(template, Vector3.Zero);
            Assert.DoesNotContain(fresh, new[] { a, b, c });
            Assert.Equal(1, fresh.transform.childCount);
            // The Take before this ran dry a second time, yet the list still holds just the first
            // warning.
            Assert.Single(warnings);
        }
        finally
        {
            Log.Logged -= OnLog;
        }
    }

    [Fact]
    public void The_copies_go_with_their_scene_and_a_scene_without_them_copies_the_template_anew()
    {
        using var host = new HeadlessHost();
        var template = Template();
        host.LoadScene("a", _ => Resources.Keep(template, 2));
        var inA = Take(template, Vector3.Zero);
        host.Step();
        EngineObject.Destroy(inA);
        host.Step();

        host.LoadScene("b", _ => { });
        var inB = Take(template, Vector3.Zero);
        Assert.NotSame(inA, inB);
        Assert.True(inB.IsAlive);
        EngineObject.Destroy(inB);
        host.Step();
        // This scene called no Keep, so a destroyed copy is not reused here.
        Assert.NotSame(inB, Take(template, Vector3.Zero));

        host.LoadScene("a", _ => Resources.Keep(template, 2));
        var again = Take(template, Vector3.Zero);
        Assert.NotSame(inA, again);
        Assert.Same(host.scene, again.scene);
    }
}
