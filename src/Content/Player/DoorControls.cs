using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Content.Player;

/// <summary>The player's door and elevator-button hand: the ray it aims, E, and the on-screen E shown when something is in reach.</summary>
public static class DoorControls
{
    /// <summary>Height of the ray above the feet: about the chest, under door handles and at button height.</summary>
    public const float AimHeight = 1.15f;

    public static DoorAction Build(PlayerMoveController pmc, Transform body)
    {
        var aim = new GameObject("DoorAction", body);
        aim.transform.localPosition = new Vector3(0f, AimHeight, 0f);
        var action = aim.AddComponent<DoorAction>();

        var (button, _) = UiKit.Button(pmc.canvasUI.transform, "ButtonE", "E", UiKit.BottomCenter, new Vector2(-150f, -250f), new Vector2(72f, 72f), 30,
            new Color(0.55f, 0.35f, 0.75f, 0.9f));
        button.onClick.AddListener(action.PushButtonE);
        ControlBindings.BindButton(button, InputActions.Door);
        button.gameObject.SetActive(false);

        var prompt = body.gameObject.AddComponent<DoorPrompt>();
        prompt.doorAction = action;
        prompt.prompt = button.gameObject;
        return action;
    }
}
