using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.Player;

/// <summary>What a fight shows the player: the aim mark of a held gun, the weapon's name in the head-up interface, and the hit marker.</summary>
internal static class CombatHud
{
    private static readonly Material s_aimCore = new("AimMark", new Color(1f, 0.25f, 0.15f)) { lit = false, emission = new Color(1f, 0.2f, 0.1f) };
    private static readonly Material s_aimBeam = new("AimBeam", new Color(1f, 0.3f, 0.2f, 0.45f)) { lit = false };
    private static readonly Material s_aimGlow = new("AimMarkGlow", new Color(1f, 0.55f, 0.4f, 0.35f)) { lit = false };

    public static void Build(PlayerMoveController pmc, Transform body)
    {
        // The aim mark lives in the world, apart from the player, and goes where the gun points.
        var mark = new GameObject("AimMark");
        var core = GameObject.CreatePrimitive(PrimitiveType.Sphere, s_aimCore, withCollider: false);
        core.name = "Core";
        core.transform.SetParent(mark.transform, false);
        core.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var glow = GameObject.CreatePrimitive(PrimitiveType.Sphere, s_aimGlow, withCollider: false);
        glow.name = "Glow";
        glow.transform.SetParent(mark.transform, false);
        var beam = GameObject.CreatePrimitive(PrimitiveType.Cylinder, s_aimBeam, withCollider: false);
        beam.name = "AimBeam";
        var aim = body.gameObject.AddComponent<AimMark>();
        aim.beam = beam.transform;
        aim.player = pmc;
        aim.mark = mark.transform;
        aim.parts = new[] { core.GetComponent<MeshRenderer>()!, glow.GetComponent<MeshRenderer>()!, beam.GetComponent<MeshRenderer>()! };

        var ui = pmc.canvasUI;
        // The weapon held, under the name, money and hit points.
        var panel = Panel(ui.transform, "WeaponPanel", TopLeft, new Vector2(16, 148), new Vector2(190, 40));
        var label = Label(panel.transform, "TextWeapon", "", TopLeft, new Vector2(14, 4), new Vector2(170, 32), 22);
        var readout = ui.AddComponent<WeaponReadout>();
        readout.player = pmc;
        readout.panel = panel;
        readout.label = label;
        panel.SetActive(false);

        var markerGo = new GameObject("HitMarker", ui.transform);
        RectTransform.Of(markerGo).Place(Center, Vector2.Zero, new Vector2(120, 14), Center);
        var image = markerGo.AddComponent<Image>();
        image.shape = ImageShape.Rounded;
        image.raycastTarget = false;
        var marker = ui.AddComponent<HitMarker>();
        marker.player = pmc;
        marker.canvas = ui.GetComponent<Canvas>()!;
        marker.image = image;
    }
}
