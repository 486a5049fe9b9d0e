using System.Numerics;

namespace SchoolTown.Engine;

public sealed partial class NavMesh
{
    /// <summary>The navigation data of the active scene, if it has been baked.</summary>
    public static NavMesh? active => SceneManager.activeScene.FindService<NavMesh>();

    /// <summary>The navigation data of a scene, if it has been baked.</summary>
    public static NavMesh? Of(Scene? scene) => scene?.FindService<NavMesh>();

    /// <summary>
    /// Bakes the scene's fixed solid colliders (enabled, not triggers, on active objects that neither ride on
    /// a body nor walk with an agent) and keeps the result with the scene.
    /// </summary>
    public static NavMesh Bake(Scene scene, NavBakeSettings? settings = null)
    {
        settings ??= new NavBakeSettings();
        var boxes = CollectBoxes(scene, settings.include, settings.staticOnly);
        var mesh = Build(boxes, settings);
        scene.SetService(mesh);
        return mesh;
    }

    /// <summary>The solids the bake sees, as oriented boxes (spheres and capsules by their bounding boxes).</summary>
    public static List<NavBox> CollectBoxes(Scene scene, Func<Collider, bool>? include = null, bool staticOnly = false)
    {
        var boxes = new List<NavBox>(scene.allObjects.Count);
        var colliders = new List<Collider>(4);
        foreach (var go in scene.allObjects)
        {
            if (!go.activeInHierarchy || staticOnly && !go.isStatic) continue;
            colliders.Clear();
            go.GetComponents(colliders);
            if (colliders.Count == 0) continue;
            // Whatever moves (a body, a walker, a character mover and everything they carry) is no ground to plan on.
            if (go.GetComponentInParent<Rigidbody>(true) is not null || go.GetComponentInParent<CharacterController>(true) is not null
                || go.GetComponentInParent<NavAgent>(true) is not null || go.GetComponentInChildren<NavAgent>(true) is not null) continue;
            foreach (var c in colliders)
            {
                if (!c.enabled || c.isTrigger) continue;
                if (include is not null && !include(c)) continue;
                if (ToBox(c) is NavBox b) boxes.Add(b);
            }
        }
        return boxes;
    }

    internal static NavBox? ToBox(Collider c)
    {
        var t = c.transform;
        Vector3 scale = Vector3.Abs(t.lossyScale);
        Vector3 half;
        switch (c)
        {
            case BoxCollider box:
                half = Vector3.Abs(box.size) * scale * 0.5f;
                break;
            case SphereCollider sphere:
                half = new Vector3(MathF.Abs(sphere.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case CapsuleCollider cap:
            {
                int axis = Math.Clamp(cap.direction, 0, 2);
                float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
                float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
                float r = MathF.Abs(cap.radius) * across;
                float h = MathF.Max(MathF.Abs(cap.height) * along * 0.5f, r);
                half = new Vector3(r);
                if (axis == 0) half.X = h; else if (axis == 1) half.Y = h; else half.Z = h;
                break;
            }
            default:
                return null;
        }
        if (half.X <= 0 || half.Y <= 0 || half.Z <= 0) return null;
        return new NavBox(t.TransformPoint(c.center), t.rotation, half);
    }
}
