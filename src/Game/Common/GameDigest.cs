/*
 * Hands WorldDigest one reader for each kind of game component, so that the digest can take state
 * from the player, persons, vehicles, doors, bullets and items. Register passes the component
 * type, its kind, the labels of its numbers and a callback that copies the live values into the
 * DigestFields it is given by reference. The callbacks only read the game, apart from those
 * fields, and capture nothing.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Common;

/// <summary>What a replay's digest of the world looks at in the game: the player, every person, vehicle, door, bullet and item.</summary>
public static class GameDigest
{
    public static void Register()
    {
        // Labels and slots pair by position: "state" names n0, "money" n1, "HP" n2 and "vehicle"
        // n3. Reordering one side alone would mislabel the numbers.
        WorldDigest.Describe(typeof(PlayerMoveController), DigestKind.Player, ["state", "money", "HP", "vehicle"],
            static (Component c, ref DigestFields f) =>
            {
                var p = (PlayerMoveController)c;
                f.n0 = p.iPlayerState;
                f.n1 = p.iMoney;
                f.n2 = p.iHP;
                f.n3 = p.iVehicleId;
            });
        WorldDigest.Describe(typeof(Person), DigestKind.Person, ["mode", "state", "HP", "money"],
            static (Component c, ref DigestFields f) =>
            {
                // The cast holds because the callback is registered under this same type; change
                // both together.
                var p = (Person)c;
                f.n0 = p.iMode;
                f.n1 = p.iPersonState;
                f.n2 = p.iHP;
                f.n3 = p.iMoney;
            });
        WorldDigest.Describe(typeof(Vehicle), DigestKind.Vehicle, ["next stop"],
            static (Component c, ref DigestFields f) => f.n0 = ((Vehicle)c).iNextPosition);
        WorldDigest.Describe(typeof(Door), DigestKind.Door, ["in use", "open"],
            static (Component c, ref DigestFields f) =>
            {
                var d = (Door)c;
                f.n0 = d.door_in_use ? 1 : 0;
                foreach (var leaf in d.UseDoors)
                {
                    // UseDoors may list leaves of other objects; only the leaf that is this very
                    // object gives the door's turn and open flag.
                    if (leaf.Door != d.gameObject) continue;
                    // The leaf turns on its hinge: the hinge's turn is the door's.
                    if (leaf.RotationOrigin is not null) f.rotation = leaf.RotationOrigin.rotation;
                    f.n1 = leaf.isDoorOpen ? 1 : 0;
                }
            });
        WorldDigest.Describe(typeof(Bullet), DigestKind.Bullet, ["fired", "power"],
            static (Component c, ref DigestFields f) =>
            {
                var b = (Bullet)c;
                f.n0 = b.isFired ? 1 : 0;
                f.n1 = b.iPower;
            });
        WorldDigest.Describe(typeof(Item), DigestKind.Item, ["kind", "use"],
            static (Component c, ref DigestFields f) =>
            {
                var i = (Item)c;
                f.n0 = i.iKind;
                f.n1 = i.iType;
            });
    }
}
