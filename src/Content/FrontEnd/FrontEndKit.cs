using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.FrontEnd;

/// <summary>What the title and character-select screens share: the other-apps links, and a slow camera and stand.</summary>
internal static class FrontEndKit
{
    /// <summary>The maker's two other apps, as their links are labelled.</summary>
    public static readonly string[] OtherAppNames = ["Harbour Diner Days\nみなと食堂デイズ", "Night Bus Stories\n夜行バス物語"];

    /// <summary>The other-apps group at the bottom right: a caption and one link per app, bound to the store pages.</summary>
    public static GameObject OtherApps(Transform canvas)
    {
        var group = Panel(canvas, "SelectOtherApps", BottomRight, new Vector2(-16, -16), new Vector2(300, 196));
        var g = group.transform;
        Label(g, "Caption", "More games / ほかのゲーム", TopCenter, new Vector2(0, 8), new Vector2(280, 32), 20, TextAnchor.MiddleCenter);
        var links = group.AddComponent<SelectOther>();
        for (int i = 0; i < OtherAppNames.Length; i++)
        {
            var (b, _) = Button(g, "ButtonOtherApp" + i, OtherAppNames[i], TopCenter, new Vector2(0, 44 + i * 74), new Vector2(276, 66), 19,
                new Color(0.25f, 0.45f, 0.4f, 0.95f));
            int app = i;
            b.onClick.AddListener(() => links.SelectOtherApp(app));
        }
        // Shown by the screen's manager when it starts.
        group.SetActive(false);
        return group;
    }
}

/// <summary>Moves the camera slowly to and fro along a line, always looking at one point, so the picture lives.</summary>
internal sealed class CameraSweep : Behaviour
{
    public Vector3 from, to, lookAt;
    public float period = 40f;

    protected override void Update()
    {
        float s = 0.5f - 0.5f * MathF.Cos(Time.time * MathF.Tau / period);
        transform.position = Vector3.Lerp(from, to, s);
        transform.LookAt(lookAt);
    }
}

/// <summary>Turns its object about the vertical, like a stand a model is shown on.</summary>
internal sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
