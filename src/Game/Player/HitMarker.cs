using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// A red mark on the edge of the screen on the side a hit came from, as seen by the camera (ahead at the top, behind
/// at the bottom), fading out over <see cref="showTime"/>.
/// </summary>
public sealed class HitMarker : Behaviour
{
    public PlayerMoveController player = null!;
    public Canvas canvas = null!;
    public Image image = null!;
    public float showTime = 1.3f;
    /// <summary>Distance of the mark's centre from the screen's edge, reference pixels.</summary>
    public float inset = 24f;
    public Vector2 barSize = new(120f, 14f);
    public Color color = new(0.95f, 0.12f, 0.1f, 0.9f);

    public bool isShown { get; private set; }
    /// <summary>Where the mark points on screen: a unit vector, x to the right, y down.</summary>
    public Vector2 direction { get; private set; }

    protected override void Awake()
    {
        isShown = true;
        Show(false);
    }

    protected override void LateUpdate()
    {
        var p = player;
        float since = Time.time - p.lastHitTime;
        var cam = Camera.main;
        if (since < 0f || since > showTime || cam is null || !p.canvasUI.activeSelf)
        {
            Show(false);
            return;
        }
        var to = p.lastHitFrom - p.transform.position;
        var forward = cam.transform.forward;
        forward.Y = 0f;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float x = Vector3.Dot(to, right), ahead = Vector3.Dot(to, forward);
        var dir = new Vector2(x, -ahead);
        dir = dir.LengthSquared() > 1e-8f ? Vector2.Normalize(dir) : new Vector2(0f, -1f);
        direction = dir;

        // The point where a line from the centre along the direction meets the edge, inset.
        var half = canvas.size * 0.5f - new Vector2(inset, inset);
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        var rt = image.rectTransform;
        rt.anchoredPosition = dir * MathF.Min(tx, ty);
        // Along the edge it meets.
        rt.sizeDelta = tx < ty ? new Vector2(barSize.Y, barSize.X) : barSize;
        float fade = 1f - since / showTime;
        image.color = new Color(color.r, color.g, color.b, color.a * MathF.Min(1f, fade * 2.5f));
        Show(true);
    }

    private void Show(bool on)
    {
        if (isShown == on) return;
        isShown = on;
        image.gameObject.SetActive(on);
    }
}
