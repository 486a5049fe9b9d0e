/*
 * Walks one person with a collider through a hung door in a headless scene, one small move per
 * engine step, to check that the door opens ahead of the walker and closes by itself once the
 * walker is gone.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.World;
using static SchoolTown.Game.Tests.Persons.PersonFixture;

namespace SchoolTown.Game.Tests.Persons;

public class DoorOpenerTests
{
    [Fact]
    public void A_door_opens_for_a_person_walking_through_and_shuts_once_the_doorway_stays_empty()
    {
        using var host = new HeadlessHost();
        Door[] leaves = null!;
        GameObject walker = null!;
        Load(host, _ =>
        {
            leaves = DoorKit.Hang(new GameObject("Doors").transform, new DoorPlace("Test", new Vector3(0, 0, 5), Vector3.UnitX, Vector3.UnitZ, 1.6f, 0.2f), 0f);
            var p = MakePerson("Walker", new Vector3(0, 0, 1), 0, _ => { });
            // MakePerson adds a kinematic body but no collider, so the walker needs this one to
            // touch anything. A centre at 0.85, half of the 1.7 height, rests its lower end on the
            // floor.
            var capsule = p.gameObject.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.7f;
            capsule.center = new Vector3(0, 0.85f, 0);
            walker = p.gameObject;
        });
        host.Step();
        var door = leaves[0];
        Assert.False(door.isOpen);

        // Walk through at a stroll, 2 m/s, from 4 m before the wall to 4 m past it.
        bool openedBeforeTheLeaf = false;
        for (float z = 1f; z <= 9f; z += 2f / 60f)
        {
            walker.transform.position = new Vector3(0, 0, z);
            host.Step();
            if (z < 4.6f && door.isOpen) openedBeforeTheLeaf = true;
        }
        Assert.True(openedBeforeTheLeaf);
        Assert.True(door.isOpen);
        // Out of the volume: after the wait, it shuts by itself.
        walker.transform.position = new Vector3(0, 0, 20);
        // The wait is read from the live component, so a changed delay needs no edit here. The
        // extra 1.5 s leaves the leaf time to swing back to exactly zero.
        host.RunSeconds(EngineObject.FindObjectOfType<DoorOpener>()!.closeAfterSeconds + 1.5f);
        Assert.False(door.isOpen);
        Assert.False(door.door_in_use);
        Assert.Equal(0f, door.UseDoors[0].RotationOrigin.localEulerAngles.Z);
    }
}
