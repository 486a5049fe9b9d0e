using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Content.World;

/// <summary>A vehicle of the town: its kind, model, loop of waypoints (the first is where it starts) and speed.</summary>
public readonly record struct VehicleRecord(string name, int type, Vector3[] loop, float speed, Color paint);

/// <summary>
/// The town's traffic: cars on the main road, the bus through the parking lot past the home bus stop, and the tram
/// along the north edge. Every loop is a rectangle driven clockwise seen from above, starting with a leg along
/// the vehicle's starting heading; traffic keeps to the left.
/// </summary>
public static class TownTraffic
{
    public const float RoadY = TownLayout.GroundY + 0.02f;
    /// <summary>Lane centres of the main road: the north lane runs east, the south lane west.</summary>
    public const float NorthLaneZ = -44f, SouthLaneZ = -48f;
    /// <summary>Where the bus passes the home bus stop, on the lot's southern lane.</summary>
    public const float BusLaneZ = 39.5f;

    private static Vector3 P(float x, float z) => new(x, RoadY, z);

    /// <summary>The corners of a loop in driving order, starting at corner <paramref name="start"/>.</summary>
    private static Vector3[] Loop(Vector3[] corners, int start)
    {
        var list = new Vector3[corners.Length];
        for (int i = 0; i < list.Length; i++) list[i] = corners[(start + i) % list.Length];
        return list;
    }

    public static IReadOnlyList<VehicleRecord> Vehicles()
    {
        // Corners in driving order: up at the west end, east along the north lane, down at the east end, west along the south lane.
        var longLoop = new[] { P(-398f, SouthLaneZ), P(-398f, NorthLaneZ), P(198f, NorthLaneZ), P(198f, SouthLaneZ) };
        var shortLoop = new[] { P(-250f, SouthLaneZ), P(-250f, NorthLaneZ), P(60f, NorthLaneZ), P(60f, SouthLaneZ) };
        // The bus: west past the stop, up the lot's west side, east along its north lane, down its east side.
        var bus = new[] { P(-336f, BusLaneZ), P(-378.5f, BusLaneZ), P(-378.5f, 54.5f), P(-336f, 54.5f) };
        // The tram shuttles along the north edge, crossing over at each end.
        var tram = new[] { P(-396f, 93f), P(196f, 93f), P(196f, 92f), P(-396f, 92f) };
        return new VehicleRecord[]
        {
            new("Car 1", Vehicle.TYPE_CAR, Loop(longLoop, 0), 8f, new Color(0.78f, 0.18f, 0.15f)),
            new("Car 2", Vehicle.TYPE_CAR, Loop(longLoop, 2), 8f, new Color(0.95f, 0.95f, 0.95f)),
            new("Car 3", Vehicle.TYPE_CAR, Loop(shortLoop, 1), 8f, new Color(0.2f, 0.35f, 0.7f)),
            new("Car 4", Vehicle.TYPE_CAR, Loop(shortLoop, 3), 8f, new Color(0.95f, 0.78f, 0.25f)),
            new("Bus", Vehicle.TYPE_BUS, bus, 5f, new Color(0.25f, 0.6f, 0.35f)),
            new("Tram", Vehicle.TYPE_TRAIN, tram, 6f, new Color(0.9f, 0.55f, 0.2f)),
        };
    }

    /// <summary>The heading of a loop's first leg.</summary>
    public static float FirstHeading(Vector3[] loop)
    {
        var d = loop[1] - loop[0];
        return Mathf.WrapAngle360(MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg);
    }

    public static void Build(Palette palette, WorldRefs refs)
    {
        var root = new GameObject("Traffic");
        foreach (var r in Vehicles()) refs.vehicles.Add(Place(root.transform, r, palette));
    }

    /// <summary>Body sizes (width, height, length) of each kind.</summary>
    public static Vector3 BodySize(int type) => type switch
    {
        Vehicle.TYPE_BUS => new Vector3(2.5f, 2.7f, 9f),
        Vehicle.TYPE_TRAIN => new Vector3(2.6f, 3.0f, 18f),
        _ => new Vector3(1.8f, 1.0f, 4.4f),
    };

    /// <summary>Height of the body's underside above the road.</summary>
    public const float Clearance = 0.25f;

    public static Vehicle Place(Transform parent, VehicleRecord r, Palette p)
    {
        var go = new GameObject(r.name, parent);
        go.transform.SetPositionAndRotation(r.loop[0], Rotation.Euler(0f, FirstHeading(r.loop), 0f));
        var size = BodySize(r.type);
        var paint = new Material(r.name + " paint", r.paint);
        var box = Mesh.Primitive(PrimitiveType.Box);
        void Part(string n, Vector3 min, Vector3 max, Material m)
        {
            var part = new GameObject(n, go.transform);
            part.transform.localPosition = (min + max) * 0.5f;
            part.transform.localScale = max - min;
            var mr = part.AddComponent<MeshRenderer>();
            mr.mesh = box;
            mr.material = m;
        }
        float w = size.X * 0.5f, l = size.Z * 0.5f, y0 = Clearance;
        switch (r.type)
        {
            case Vehicle.TYPE_CAR:
                Part("Body", new(-w, y0, -l), new(w, y0 + 0.6f, l), paint);
                Part("Cabin", new(-w + 0.1f, y0 + 0.6f, -l + 1.1f), new(w - 0.1f, y0 + 1.05f, l - 1.3f), p.window);
                Part("Roof", new(-w + 0.15f, y0 + 1.05f, -l + 1.2f), new(w - 0.15f, y0 + 1.1f, l - 1.4f), paint);
                break;
            case Vehicle.TYPE_BUS:
                Part("Body", new(-w, y0, -l), new(w, y0 + size.Y - 0.3f, l), paint);
                Part("Windows left", new(-w - 0.02f, y0 + 1.2f, -l + 1.5f), new(-w, y0 + 2.1f, l - 0.5f), p.window);
                Part("Windows right", new(w, y0 + 1.2f, -l + 1.5f), new(w + 0.02f, y0 + 2.1f, l - 0.5f), p.window);
                Part("Windscreen", new(-w + 0.15f, y0 + 0.9f, l), new(w - 0.15f, y0 + 2.2f, l + 0.02f), p.window);
                Part("Roof", new(-w + 0.1f, y0 + size.Y - 0.3f, -l + 0.2f), new(w - 0.1f, y0 + size.Y - 0.15f, l - 0.2f), p.white);
                Part("Destination", new(-w + 0.4f, y0 + 2.25f, l), new(w - 0.4f, y0 + 2.45f, l + 0.03f), p.lampLight);
                break;
            default:
                // Two cars with a gap between them.
                float carLen = (size.Z - 0.6f) * 0.5f;
                for (int k = 0; k < 2; k++)
                {
                    float z0 = -l + k * (carLen + 0.6f), z1 = z0 + carLen;
                    Part("Car body", new(-w, y0, z0), new(w, y0 + size.Y - 0.4f, z1), paint);
                    Part("Windows left", new(-w - 0.02f, y0 + 1.1f, z0 + 0.8f), new(-w, y0 + 2.1f, z1 - 0.8f), p.window);
                    Part("Windows right", new(w, y0 + 1.1f, z0 + 0.8f), new(w + 0.02f, y0 + 2.1f, z1 - 0.8f), p.window);
                    Part("Roof", new(-w + 0.15f, y0 + size.Y - 0.4f, z0 + 0.3f), new(w - 0.15f, y0 + size.Y - 0.25f, z1 - 0.3f), p.white);
                }
                Part("Pantograph", new(-0.05f, y0 + size.Y - 0.25f, -1f), new(0.05f, y0 + size.Y + 0.4f, 1f), p.metal);
                break;
        }
        var dark = s_wheel;
        float wz = l - (r.type == Vehicle.TYPE_CAR ? 0.8f : 1.4f);
        foreach (float x in new[] { -w + 0.05f, w - 0.35f })
            foreach (float z in new[] { -wz, wz })
                Part("Wheel", new(x, 0f, z - 0.35f), new(x + 0.3f, 0.65f, z + 0.35f), dark);

        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(size.X, size.Y - 0.1f, size.Z);
        collider.center = new Vector3(0f, y0 + (size.Y - 0.1f) * 0.5f, 0f);
        // Driven by its transform: the physics carries that into a push on whoever stands in the way.
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var v = go.AddComponent<Vehicle>();
        v.positionList = (Vector3[])r.loop.Clone();
        v.speed = r.speed;
        v.iType = r.type;
        v.startTrans = r.loop[0];
        return v;
    }

    private static readonly Material s_wheel = new("Wheel", new Color(0.1f, 0.1f, 0.11f));
}
