using SchoolTown.Engine;

namespace SchoolTown.Game.Common;

/// <summary>
/// A brief bright flash: a muzzle's fire, a spark where a hit lands. The parts' renderers are switched on for
/// <see cref="duration"/> seconds; switching renderers, not objects, keeps a flash free of per-frame work.
/// </summary>
public sealed class FlashEffect : Behaviour
{
    public MeshRenderer[] parts = System.Array.Empty<MeshRenderer>();
    public float duration = 0.06f;
    private float _until = float.NegativeInfinity;
    private bool _shown;

    protected override void Awake() => Show(false);

    /// <summary>Shows the flash (again, from the start, when it is showing already).</summary>
    public void Fire()
    {
        _until = Time.time + duration;
        Show(true);
    }

    public bool isShowing => _shown;

    protected override void LateUpdate()
    {
        if (_shown && Time.time >= _until) Show(false);
    }

    private void Show(bool on)
    {
        _shown = on;
        // Only a flash on show has a frame's work to do: putting itself out.
        idle = !on;
        for (int i = 0; i < parts.Length; i++) parts[i].enabled = on;
    }
}
