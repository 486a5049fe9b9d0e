using System.Numerics;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

/// <summary>
/// The real player object (body, models, cameras, interface) on a plain floor, with a stand-in school interior.
/// The scene is built and woken; no frame has run yet, so tests can change fields before the first frame.
/// </summary>
internal sealed class PlayerFixture
{
    public static readonly Vector3 StartPosition = new(2f, 0f, 3f);

    public PlayerRefs refs = null!;
    public GameObject interior = null!;
    public PlayerMoveController pmc => refs.controller;
    public Joystick left => refs.ui.leftStick;
    public Joystick right => refs.ui.rightStick;
    public Animator animator => pmc._animator;

    /// <param name="configure">Runs while the scene is built, before the controller's creation hook (scene values).</param>
    public static PlayerFixture Load(HeadlessHost host, int selectedCharacter = 0, Action<PlayerMoveController>? configure = null,
        int? startSpot = null, bool walk = false, bool openMenu = false)
    {
        var f = new PlayerFixture();
        Infomation.iSelectedCharacter = selectedCharacter;
        PlayerStart.spot = startSpot;
        PlayerStart.walk = walk;
        PlayerStart.openMenu = openMenu;
        try
        {
            host.LoadScene("player-fixture", scene =>
            {
                var floor = new GameObject("Floor") { isStatic = true };
                floor.transform.position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
                f.interior = new GameObject("SchoolInterior");
                f.refs = PlayerBuilder.Build(scene, f.interior, StartPosition, 0f);
                configure?.Invoke(f.refs.controller);
            });
        }
        finally
        {
            Infomation.iSelectedCharacter = 0;
            PlayerStart.spot = null;
            PlayerStart.walk = false;
            PlayerStart.openMenu = false;
        }
        return f;
    }

    /// <summary>Indices of the character models now shown.</summary>
    public List<int> ShownModels()
    {
        var shown = new List<int>();
        for (int i = 0; i < pmc.characterList.Count; i++)
            if (pmc.characterList[i].gameObject.activeSelf) shown.Add(i);
        return shown;
    }

    public Animator ModelAnimator(int index) => pmc.characterList[index].GetComponent<Animator>()!;

    public float Heading => pmc.transform.eulerAngles.Y;
}
