using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.Showcase;

/// <summary>A small scene that shows what the engine draws: ground, shapes, a moving object, a label and a button.</summary>
public static class ShowcaseScene
{
    public const string Name = "EngineShowcase";

    private sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 45f;
        protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }

    public static void Build(Scene scene)
    {
        var grass = new Material("Grass", new Color(0.35f, 0.62f, 0.3f));
        var brick = new Material("Brick", new Color(0.72f, 0.36f, 0.28f));
        var sky = new Material("Sky", new Color(0.3f, 0.5f, 0.9f));
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, grass);
        ground.name = "Ground";
        ground.isStatic = true;
        ground.transform.localScale = new Vector3(4, 1, 4);
        for (int i = 0; i < 6; i++)
        {
            var b = GameObject.CreatePrimitive(PrimitiveType.Box, brick);
            b.name = "Block" + i;
            b.isStatic = true;
            b.transform.position = new Vector3(-7.5f + i * 3f, 1f, 8f);
            b.transform.localScale = new Vector3(2f, 2f + i * 0.5f, 2f);
        }
        var spinner = GameObject.CreatePrimitive(PrimitiveType.Box, sky);
        spinner.name = "Spinner";
        spinner.transform.position = new Vector3(0, 1.5f, 3f);
        spinner.AddComponent<Spinner>();
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Material("Ball", new Color(0.95f, 0.8f, 0.2f)));
        ball.transform.position = new Vector3(3, 0.5f, 2f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 4f, -8f);
        cam.transform.LookAt(new Vector3(0, 1f, 4f));

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0, 3.5f, 3f);
        var tl = label.AddComponent<TextLabel3D>();
        tl.text = "SchoolTown 学校";

        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        RectTransform.Of(canvasGo).Stretch();
        var title = new GameObject("Title", canvasGo.transform);
        RectTransform.Of(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(600, 60));
        var text = title.AddComponent<Text>();
        text.text = "Engine showcase — エンジン";
        text.fontSize = 36;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.outline = true;
        var buttonGo = new GameObject("Button", canvasGo.transform);
        RectTransform.Of(buttonGo).Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(220, 70));
        var button = buttonGo.AddComponent<Button>();
        button.normalColor = new Color(0.2f, 0.45f, 0.85f);
        var bl = new GameObject("Label", buttonGo.transform);
        RectTransform.Of(bl).Stretch();
        var blt = bl.AddComponent<Text>();
        blt.text = "Spin faster";
        blt.alignment = TextAnchor.MiddleCenter;
        blt.color = Color.white;
        var spin = spinner.GetComponent<Spinner>()!;
        button.onClick.AddListener(() => spin.degreesPerSecond *= 1.5f);
        _ = canvas;
    }
}
