namespace SchoolTown.Engine;

/// <summary>The bones of a character rig. Hands and feet are optional; a missing bone is skipped.</summary>
public enum RigBone
{
    Hips, Spine, Chest, Neck, Head,
    UpperArmL, LowerArmL, HandL,
    UpperArmR, LowerArmR, HandR,
    UpperLegL, LowerLegL, FootL,
    UpperLegR, LowerLegR, FootR,
}
