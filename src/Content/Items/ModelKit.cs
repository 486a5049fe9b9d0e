using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.Items;

/// <summary>Small models made of primitive parts: each part a child with its own mesh renderer and no collider.</summary>
internal static class ModelKit
{
    /// <summary>A box part by its centre and size, in the parent's space.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 center, Vector3 size, Material material, Vector3 euler = default) =>
        Part(parent, name, PrimitiveType.Box, center, size, euler, material);

    /// <summary>An upright cylinder part by the centre of its base, its diameter and height.</summary>
    public static GameObject Cylinder(Transform parent, string name, Vector3 baseCenter, float diameter, float height, Material material) =>
        Part(parent, name, PrimitiveType.Cylinder, baseCenter + new Vector3(0f, height * 0.5f, 0f), new Vector3(diameter, height * 0.5f, diameter), default, material);

    /// <summary>A cylinder along any direction: centre, diameter, length and the Euler angles that tip it from upright.</summary>
    public static GameObject Rod(Transform parent, string name, Vector3 center, float diameter, float length, Vector3 euler, Material material) =>
        Part(parent, name, PrimitiveType.Cylinder, center, new Vector3(diameter, length * 0.5f, diameter), euler, material);

    public static GameObject Ball(Transform parent, string name, Vector3 center, Vector3 size, Material material) =>
        Part(parent, name, PrimitiveType.Sphere, center, size, default, material);

    private static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Vector3 euler, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(euler);
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(type);
        mr.material = material;
        return go;
    }
}
