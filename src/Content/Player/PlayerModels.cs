using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Content.Player;

/// <summary>The player's character models, by index.</summary>
internal static class PlayerModels
{
    private static readonly string[] s_states =
    {
        "Idle", "Walk", "Run", "PistolIdle", "PistolWalk", "PistolRun", "RifleIdle", "RifleWalk", "RifleRun", "Kick", "Punch",
        "PistolAttack", "RifleAttack", "Sit", "Sleep", "Greet", "Kiss", "Damage", "PistolDamage", "RifleDamage", "Down",
    };

    /// <summary>Builds model <paramref name="index"/>, hidden, with its animator and the character marker.</summary>
    public static GameObject Build(int index)
    {
        var root = new GameObject("Character" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var hue = new Color(0.3f + 0.04f * index, 0.5f, 0.9f - 0.04f * index);
        var bodyPart = GameObject.CreatePrimitive(PrimitiveType.Capsule, new Material("PlaceholderBody", hue), false);
        bodyPart.transform.SetParent(root.transform, false);
        bodyPart.transform.localPosition = new Vector3(0, 0.8f, 0);
        bodyPart.transform.localScale = new Vector3(0.5f, 0.8f, 0.5f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("Placeholder", "Idle", s_states);
        root.AddComponent<Character>();
        root.SetActive(false);
        return root;
    }
}
