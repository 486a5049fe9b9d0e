using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Items;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

/// <summary>
/// Shots and dishes are kept copies in the game scene: taken by Instantiate and given back by Destroy. A copy given
/// back must read as removed to everything that looks, and a copy taken again must not be the old one to its holders.
/// </summary>
public sealed class KeptCopiesTests
{
    private static PlayerMoveController LoadGame(HeadlessHost host)
    {
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.RunSeconds(2f);
        return PlayerMoveController.player;
    }

    private static GameObject Copy(string path, Vector3 at) => EngineObject.Instantiate(Resources.Load(path)!, at, Quaternion.Identity);

    private static readonly string[] s_served = [ItemTemplates.Sushi1, ItemTemplates.Ramen1, ItemTemplates.Drink01];

    [Fact]
    public void Shots_fired_and_dishes_served_eaten_and_cleared_in_steady_play_allocate_nothing()
    {
        using var host = new HeadlessHost(throwFaults: true);
        var pmc = LoadGame(host);
        var enemyBullet = GameObject.Find(SchoolTown.Content.Persons.PersonsBuilder.BulletTemplateName)!;
        var at = pmc.transform.position + new Vector3(0f, 0f, 3f);
        var scene = host.scene;
        var leftovers = new List<GameObject>(16);
        int cleared = 0;
        void Round()
        {
            for (int i = 0; i < 6; i++)
            {
                pmc.RifleAttack();
                EngineObject.Instantiate(enemyBullet, at, enemyBullet.transform.rotation).GetComponent<Bullet>()!.MarkFired();
                host.Step();
            }
            foreach (var path in s_served) Copy(path, at);
            host.Step(2);
            // Read by index: the scene's own list, so that looking costs nothing.
            var objects = scene.allObjects;
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].GetComponent<Item>() is { iType: Item.TYPE_EAT } item && item.transform.position == at) item.Eat();
            host.Step(2);
            leftovers.Clear();
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.GetComponent<Bullet>() is { isFired: true }) leftovers.Add(go);
                else if (go.transform.parent is null && go.transform.position == at && go.name is "SushiEmpty" or "RamenEmpty" or "Drink01") leftovers.Add(go);
            }
            cleared = leftovers.Count;
            foreach (var go in leftovers) EngineObject.Destroy(go);
            host.Step(2);
        }
        // The first round meets every one-off of the stretch (the first shot's sound, the aims' first dish).
        Round();
        // Twelve shots (some may have hit something already), two empty dishes and the cup.
        Assert.InRange(cleared, 3, 15);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(Round);
    }

    [Fact]
    public void Effects_clicked_again_and_again_at_every_station_of_the_showcase_allocate_nothing()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost(throwFaults: true);
        host.LoadScene(SchoolTown.Content.Effects.EffectShowcaseScene.Name);
        host.RunSeconds(1f);
        var stations = EngineObject.FindObjectOfType<SchoolTown.Content.Effects.EffectShowcaseScene.StationPicker>()!.stations;
        int spawned = 0;
        void Round()
        {
            spawned = 0;
            for (int s = 0; s < stations.Length; s++)
            {
                for (int i = 0; i < stations.Length; i++) stations[i].SetActive(i == s);
                for (int click = 0; click < 3; click++)
                {
                    host.SetKey(KeyCode.Mouse0, true);
                    host.Step();
                    host.SetKey(KeyCode.Mouse0, false);
                    host.RunSeconds(1.5f);
                    var objects = host.scene.allObjects;
                    for (int k = 0; k < objects.Count; k++)
                        if (objects[k].name.StartsWith("Effect ", StringComparison.Ordinal)) spawned++;
                }
                // Magic goes back to idle only a while after its last click.
                host.RunSeconds(4f);
            }
        }
        Round();
        // Every station's clicks copied effects (the first station's, damage, one a click).
        Assert.True(spawned >= 2 * stations.Length, $"only {spawned} effects seen under way");
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(Round);
    }

    // What looks at the scene, and whether it sees a shot given back after it flew.
    public static TheoryData<string> Lookups => new() { "null", "alive", "of type", "by name", "by tag", "scene objects", "renderers", "digest", "in flight" };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_shot_given_back_reads_as_removed_to_every_lookup(string lookup)
    {
        using var host = new HeadlessHost(throwFaults: true);
        var pmc = LoadGame(host);
        var digest = new WorldDigest();
        digest.Take();
        int bulletsBefore = digest.counts[(int)DigestKind.Bullet];

        pmc.RifleAttack();
        var shot = EngineObject.FindObjectsOfType<Bullet>().Single(b => b.isFired);
        var go = shot.gameObject;
        go.name = "Probe shot";
        host.Step();
        digest.Take();
        Assert.Equal(bulletsBefore + 1, digest.counts[(int)DigestKind.Bullet]);
        var tracer = go.transform.GetChild(0).GetComponent<MeshRenderer>()!;
        EngineObject.Destroy(go);
        host.Step();

        bool seen = lookup switch
        {
            "null" => go != null || shot != null || tracer != null,
            "alive" => go.IsAlive || shot.isActiveAndEnabled || go.activeInHierarchy,
            "of type" => EngineObject.FindObjectsOfType<Bullet>(true).Contains(shot),
            "by name" => GameObject.Find("Probe shot") is not null,
            "by tag" => GameObject.FindGameObjectsWithTag("Bullet").Contains(go),
            "scene objects" => host.scene.allObjects.Contains(go) || host.scene.allBehaviours.Contains(shot),
            "renderers" => host.scene.allRenderers.Contains(tracer) || tracer.isVisible,
            "digest" => Digested(digest) != bulletsBefore,
            "in flight" => EngineObject.FindObjectsOfType<Bullet>().Any(b => b.isFired),
            _ => throw new ArgumentOutOfRangeException(nameof(lookup)),
        };
        Assert.False(seen, $"the shot given back is still seen {lookup}");

        static int Digested(WorldDigest d)
        {
            d.Take();
            return d.counts[(int)DigestKind.Bullet];
        }
    }

    [Fact]
    public void A_copy_taken_again_is_a_new_object_to_whoever_held_the_old_one()
    {
        using var host = new HeadlessHost(throwFaults: true);
        var pmc = LoadGame(host);

        // A shot given back and fired again: the same instance, a new object to its old holders.
        pmc.RifleAttack();
        var first = EngineObject.FindObjectsOfType<Bullet>().Single(b => b.isFired).gameObject;
        Held<GameObject> held = first;
        int firstId = first.GetInstanceID();
        // A removal asked for later, by someone who kept the first shot.
        EngineObject.Destroy(first, 0.5f);
        host.Step();
        EngineObject.Destroy(first);
        host.Step();
        Assert.Null(held.value);
        pmc.RifleAttack();
        var again = EngineObject.FindObjectsOfType<Bullet>().Single(b => b.isFired).gameObject;
        Assert.Same(first, again);
        Assert.NotEqual(firstId, again.GetInstanceID());
        Assert.Null(held.value);
        Assert.False(held.Holds(again));
        Assert.Same(again, ((Held<GameObject>)again).value);
        // The old holder's delayed removal is not the new shot's: it flies its own life.
        host.RunSeconds(1f);
        Assert.True(again.IsAlive);
        var shot = again.GetComponent<Bullet>()!;
        Assert.True(shot.isFired && !shot.spent);

        // A dish targeted, eaten, and its copy served again elsewhere: the prompt's target does not come back with it.
        var far = pmc.transform.position + new Vector3(30f, 0f, 30f);
        var dish = Copy(ItemTemplates.Sushi1, pmc.transform.position);
        host.Step(3);
        var item = dish.GetComponent<Item>()!;
        Assert.True(pmc.targetItem == item);
        pmc.PushButtonX();
        host.Step();
        Assert.Null(pmc.targetItem);
        Assert.True(pmc.Targets(item));
        var served = Copy(ItemTemplates.Sushi1, far);
        Assert.Same(dish, served);
        host.Step(3);
        Assert.Null(pmc.targetItem);
        Assert.False(pmc.Targets(item));
        Assert.False(served.GetComponent<Item>()!.used);
    }

    [Fact]
    public void A_dish_eaten_where_the_player_stands_prompts_nothing_more_and_a_new_one_there_prompts_again()
    {
        using var host = new HeadlessHost(throwFaults: true);
        var pmc = LoadGame(host);
        var at = pmc.transform.position;
        var dish = Copy(ItemTemplates.Ramen1, at);
        host.Step(3);
        Assert.True(pmc.targetItem == dish.GetComponent<Item>());
        pmc.PushButtonX();
        host.Step(5);
        // Its sensor is parked with it, under the player: no contact of it reaches anyone.
        Assert.Null(pmc.targetItem);
        Assert.False(pmc.canvasItem.activeSelf && pmc.targetItem is not null);

        var next = Copy(ItemTemplates.Ramen1, at);
        Assert.Same(dish, next);
        host.Step(3);
        Assert.True(pmc.targetItem == next.GetComponent<Item>());
    }
}
