using System.Globalization;
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>
/// The town alone with a free camera, for looking at the layout. The camera pose comes from
/// SCHOOLTOWN_PREVIEW_CAMERA="x,y,z,yaw,pitch" (degrees), else a view over the school gate.
/// </summary>
public static class WorldPreviewScene
{
    public const string Name = "WorldPreview";
    public const string CameraVariable = "SCHOOLTOWN_PREVIEW_CAMERA";

    public static void Build(Scene scene)
    {
        var world = TownBuilder.Build(scene);
        bool interior = Environment.GetEnvironmentVariable("SCHOOLTOWN_PREVIEW_INTERIOR") != "0";
        world.schoolInterior.SetActive(interior);
        // Offered by the scene menu, so Escape leads back there.
        new GameObject("SceneExit").AddComponent<SchoolTown.Game.World.SceneExit>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 400f;
        var (pos, yaw, pitch) = ParsePose(Environment.GetEnvironmentVariable(CameraVariable));
        cam.transform.position = pos;
        cam.transform.rotation = Rotation.Euler(pitch, yaw, 0);
    }

    /// <summary>Reads "x,y,z,yaw,pitch"; anything unreadable gives the view over the gate.</summary>
    public static (Vector3 position, float yaw, float pitch) ParsePose(string? text)
    {
        var fallback = (new Vector3(-32f, 12f, -55f), 0f, 15f);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        var parts = text.Split(',');
        if (parts.Length != 5) return fallback;
        var v = new float[5];
        for (int i = 0; i < 5; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return fallback;
        return (new Vector3(v[0], v[1], v[2]), v[3], v[4]);
    }
}
