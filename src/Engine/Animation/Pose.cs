using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// One still pose of the rig, for authoring clips: a local rotation per bone as Euler degrees (x pitch, y yaw,
/// z roll, in the game's frame) and an offset of the hips from their rest place. Unset bones keep their rest
/// rotation.
/// </summary>
public sealed class Pose
{
    public const int BoneCount = (int)RigBone.FootR + 1;

    private readonly Vector3[] _euler = new Vector3[BoneCount];
    public Vector3 hipsOffset;

    public Pose() { }

    public Pose(Pose source)
    {
        Array.Copy(source._euler, _euler, BoneCount);
        hipsOffset = source.hipsOffset;
    }

    public Vector3 this[RigBone bone]
    {
        get => _euler[(int)bone];
        set => _euler[(int)bone] = value;
    }

    public Pose Set(RigBone bone, float x, float y = 0f, float z = 0f)
    {
        _euler[(int)bone] = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Adds to a bone's angles (layering an arm pose over a walk, say).</summary>
    public Pose Add(RigBone bone, float x, float y = 0f, float z = 0f)
    {
        _euler[(int)bone] += new Vector3(x, y, z);
        return this;
    }

    /// <summary>Same angles on the left and right bone, mirrored (y and z negated on the left).</summary>
    public Pose Both(RigBone right, float x, float y = 0f, float z = 0f)
    {
        Set(right, x, y, z);
        Set(LeftOf(right), x, -y, -z);
        return this;
    }

    public Pose Hips(float x, float y, float z)
    {
        hipsOffset = new Vector3(x, y, z);
        return this;
    }

    public Pose Clone() => new(this);

    /// <summary>This pose with the listed bones taken from <paramref name="overlay"/>.</summary>
    public Pose With(Pose overlay, params RigBone[] bones)
    {
        var p = Clone();
        foreach (var b in bones) p[b] = overlay[b];
        return p;
    }

    /// <summary>The pose seen in a mirror: left and right swapped, yaw and roll negated.</summary>
    public Pose Mirrored()
    {
        var p = new Pose { hipsOffset = new Vector3(-hipsOffset.X, hipsOffset.Y, hipsOffset.Z) };
        for (int i = 0; i < BoneCount; i++)
        {
            var b = (RigBone)i;
            var e = _euler[i];
            p[MirrorOf(b)] = new Vector3(e.X, -e.Y, -e.Z);
        }
        return p;
    }

    public Quaternion RotationOf(RigBone bone) => Rotation.Euler(_euler[(int)bone]);

    public static RigBone MirrorOf(RigBone b) => b switch
    {
        RigBone.UpperArmL => RigBone.UpperArmR, RigBone.UpperArmR => RigBone.UpperArmL,
        RigBone.LowerArmL => RigBone.LowerArmR, RigBone.LowerArmR => RigBone.LowerArmL,
        RigBone.HandL => RigBone.HandR, RigBone.HandR => RigBone.HandL,
        RigBone.UpperLegL => RigBone.UpperLegR, RigBone.UpperLegR => RigBone.UpperLegL,
        RigBone.LowerLegL => RigBone.LowerLegR, RigBone.LowerLegR => RigBone.LowerLegL,
        RigBone.FootL => RigBone.FootR, RigBone.FootR => RigBone.FootL,
        _ => b,
    };

    private static RigBone LeftOf(RigBone right) => right switch
    {
        RigBone.UpperArmR => RigBone.UpperArmL,
        RigBone.LowerArmR => RigBone.LowerArmL,
        RigBone.HandR => RigBone.HandL,
        RigBone.UpperLegR => RigBone.UpperLegL,
        RigBone.LowerLegR => RigBone.LowerLegL,
        RigBone.FootR => RigBone.FootL,
        _ => throw new ArgumentException($"{right} is not a right-side bone.", nameof(right)),
    };
}
