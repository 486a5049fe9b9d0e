using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Common;

/// <summary>
/// What a hit shows on the one it lands on, at once: the body flashes, is knocked a little away from the attacker and
/// springs back, and its hit points show above it for a moment. Only the model moves: the body's own place (its
/// collider, its path) stays where it is. Nothing is made per frame; the strings of the hit points are made once.
/// </summary>
public sealed class HitReaction : Behaviour
{
    /// <summary>The model that is knocked back and flashes; the first rig found below when not set.</summary>
    public Transform? model;
    /// <summary>The label above the head that shows the hit points.</summary>
    public TextLabel3D? hpLabel;
    /// <summary>The bright material the model wears while it flashes.</summary>
    public Material? flashMaterial;
    public float knockDistance = 0.22f;
    /// <summary>Seconds to be knocked back and spring back again.</summary>
    public float knockTime = 0.4f;
    public float flashTime = 0.1f;
    /// <summary>Seconds the hit points show after the last hit.</summary>
    public float labelTime = 1.4f;

    private float _hitAt = float.NegativeInfinity;
    private Vector3 _away;
    private MeshRenderer[]? _parts;
    private Material?[]? _materials;
    private bool _flashing, _knocked;

    private static readonly string[] s_hp;

    // Explicit, so that the texts are made with the first person rather than at the first hit of a fight.
    static HitReaction() => s_hp = MakeHpTexts(200);

    private static string[] MakeHpTexts(int max)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++) texts[i] = "HP " + i;
        return texts;
    }

    /// <summary>The text the label shows for a number of hit points.</summary>
    public static string HpText(int hp) => hp >= 0 && hp < s_hp.Length ? s_hp[hp] : "HP " + hp;

    public bool isFlashing => _flashing;
    public bool isShowingHp => hpLabel is not null && hpLabel.gameObject.activeSelf;
    /// <summary>How far the model stands from its body's place now, metres.</summary>
    public float knockOffset => model is null ? 0f : model.localPosition.Length();

    protected override void Awake()
    {
        model ??= GetComponentInChildren<Rig>(true)?.transform;
        if (hpLabel is not null) hpLabel.gameObject.SetActive(false);
        idle = true;
        // Looked up now rather than at the first hit, so that a first blow in a fight costs no more than the next.
        if (flashMaterial is not null) FindParts();
    }

    private void FindParts()
    {
        if (_parts is not null || model is null) return;
        _parts = model.gameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        _materials = new Material?[_parts.Length];
    }

    /// <summary>A hit from <paramref name="attacker"/> (a world position) that left <paramref name="hp"/> hit points.</summary>
    public void Show(Vector3 attacker, int hp)
    {
        _hitAt = Time.time;
        var away = transform.position - attacker;
        away.Y = 0f;
        _away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -transform.forward;
        Flash(true);
        _knocked = true;
        if (hpLabel is not null)
        {
            hpLabel.text = HpText(hp);
            hpLabel.gameObject.SetActive(true);
        }
        idle = false;
        Step(0f);
    }

    protected override void LateUpdate() => Step(Time.time - _hitAt);

    private void Step(float since)
    {
        if (_flashing && since >= flashTime) Flash(false);
        if (_knocked && model is not null)
        {
            if (since >= knockTime)
            {
                model.localPosition = Vector3.Zero;
                _knocked = false;
            }
            else
            {
                // Out fast, back slowly: the first fifth of the time pushes, the rest eases back.
                float u = since / knockTime;
                float k = u < 0.2f ? MathF.Sin(u / 0.2f * MathF.PI * 0.5f) : 1f - Smooth((u - 0.2f) / 0.8f);
                var parent = model.parent;
                var away = parent is null ? _away : parent.InverseTransformDirection(_away);
                model.localPosition = away * (knockDistance * k);
            }
        }
        if (hpLabel is not null && hpLabel.gameObject.activeSelf && since >= labelTime) hpLabel.gameObject.SetActive(false);
        if (!_flashing && !_knocked && !isShowingHp) idle = true;
    }

    private static float Smooth(float u) => u * u * (3f - 2f * u);

    private void Flash(bool on)
    {
        if (flashMaterial is null || model is null || _flashing == on) return;
        FindParts();
        for (int i = 0; i < _parts!.Length; i++)
        {
            if (on)
            {
                _materials![i] = _parts[i].material;
                _parts[i].material = flashMaterial;
            }
            else if (_materials![i] is { } m) _parts[i].material = m;
        }
        _flashing = on;
    }
}
