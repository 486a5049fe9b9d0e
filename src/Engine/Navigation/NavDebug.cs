using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>Line segments that show the baked walkable regions and the agents' paths (the F4 view).</summary>
public static class NavDebug
{
    /// <summary>Lines are lifted this much above the floor so they do not sink into it.</summary>
    const float Lift = 0.04f;

    /// <summary>
    /// Appends the outlines of the walkable regions of the active scene and the remaining paths of its agents.
    /// Regions are limited to those within <paramref name="radius"/> of <paramref name="focus"/> when given.
    /// </summary>
    public static void CollectLines(List<(Vector3 a, Vector3 b)> lines, Vector3? focus = null, float radius = 80f) =>
        CollectLines(SceneManager.activeScene, lines, focus, radius);

    public static void CollectLines(Scene scene, List<(Vector3 a, Vector3 b)> lines, Vector3? focus = null, float radius = 80f)
    {
        var mesh = NavMesh.Of(scene);
        if (mesh is not null) CollectRegions(mesh, lines, focus, radius);
        CollectPaths(scene, lines);
    }

    public static void CollectRegions(NavMesh mesh, List<(Vector3 a, Vector3 b)> lines, Vector3? focus = null, float radius = 80f)
    {
        float r2 = radius * radius;
        for (int r = 0; r < mesh.regionCount; r++)
        {
            float x0 = mesh.RegionMinX(r), x1 = mesh.RegionMaxX(r), z0 = mesh.RegionMinZ(r), z1 = mesh.RegionMaxZ(r);
            if (focus is Vector3 f)
            {
                float dx = MathF.Max(0, MathF.Max(x0 - f.X, f.X - x1));
                float dz = MathF.Max(0, MathF.Max(z0 - f.Z, f.Z - z1));
                if (dx * dx + dz * dz > r2) continue;
            }
            Vector3 a = Corner(mesh, r, mesh.rx0[r], mesh.rz0[r], x0, z0);
            Vector3 b = Corner(mesh, r, mesh.rx1[r], mesh.rz0[r], x1, z0);
            Vector3 c = Corner(mesh, r, mesh.rx1[r], mesh.rz1[r], x1, z1);
            Vector3 d = Corner(mesh, r, mesh.rx0[r], mesh.rz1[r], x0, z1);
            lines.Add((a, b));
            lines.Add((b, c));
            lines.Add((c, d));
            lines.Add((d, a));
        }
    }

    static Vector3 Corner(NavMesh mesh, int r, int cx, int cz, float x, float z) => new(x, mesh.RegionHeight(r, cx, cz) + Lift, z);

    /// <summary>The part of each agent's path still ahead of it.</summary>
    public static void CollectPaths(Scene scene, List<(Vector3 a, Vector3 b)> lines)
    {
        var lift = new Vector3(0, Lift * 2, 0);
        foreach (var b in scene.allBehaviours)
        {
            if (b is not NavAgent agent || !agent.isActiveAndEnabled || !agent.hasPath) continue;
            var corners = agent.pathCorners;
            Vector3 p = agent.transform.position - new Vector3(0, agent.baseOffset, 0);
            for (int i = agent.nextCorner; i < corners.Count; i++)
            {
                lines.Add((p + lift, corners[i] + lift));
                p = corners[i];
            }
        }
    }
}
