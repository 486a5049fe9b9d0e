/*
 * Puts the saved-game keeper, the aims watcher and the aims panel on one "Progress" object and
 * wires them to the player controller and to each other. Build gathers what the watcher needs (the
 * player, the labelled places, the unlockable character and its names), then BuildPanel makes the
 * hidden panel that shows the aims. Last comes the head-up button, whose click and key both work
 * the panel's Toggle.
 */
using System.Numerics;
using SchoolTown.Content.FrontEnd;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Progress;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.Progress;

/// <summary>
/// The game scene's lasting progress: the keeper of the saved game, the watcher of the aims, and the aims panel with
/// its button on the head-up interface (key O).
/// </summary>
public static class ProgressBuilder
{
    /// <summary>The character every aim done unlocks: the last on the character-select screen.</summary>
    public const int RewardCharacter = CharacterSelectScene.CharacterCount - 1;

    public const KeyCode AimsKey = KeyCode.O;

    private static readonly string[] s_buttonWords = { "To do", "やること" };

    public static void Build(PlayerMoveController pmc)
    {
        var go = new GameObject("Progress");
        // The keeper first: its first frame puts a saved game back before the watcher looks at anything.
        var keeper = go.AddComponent<ProgressKeeper>();
        var watcher = go.AddComponent<AimsWatcher>();
        keeper.pmc = pmc;
        keeper.watcher = watcher;
        watcher.pmc = pmc;
        watcher.shrineSpot = 18;
        var places = new List<int>();
        var labels = new MessageDatas().menu_go_en;
        // Only spots with a non-empty English menu label count as places. The bound check on
        // labels lets the position array be longer than the label list; spots beyond it are left
        // out.
        for (int i = 0; i < pmc.positionArray.Length; i++)
            if (i < labels.Length && labels[i].Length > 0) places.Add(i);
        watcher.placeSpots = places.ToArray();
        watcher.unlockCharacter = RewardCharacter;
        var (en, jp) = CharacterSelectScene.Names[RewardCharacter];
        watcher.unlockName = new[] { en, jp };

        var panel = go.AddComponent<AimsPanel>();
        panel.watcher = watcher;
        BuildPanel(panel);

        var hud = pmc.canvasUI.transform;
        var (button, text) = Button(hud, "ButtonAims", "", TopRight, new Vector2(-480, 16), new Vector2(124, 60), 22,
            new Color(0.6f, 0.42f, 0.12f, 0.95f));
        var label = text.gameObject.AddComponent<LanguageLabel>();
        label.text = text;
        label.texts = s_buttonWords;
        // The button was made with an empty caption, so the first word is set here.
        text.text = s_buttonWords[0];
        button.onClick.AddListener(panel.Toggle);
        ControlBindings.BindButton(button, AimsKey, GamepadButton.None, "Things to do", "やること");
    }

    private static void BuildPanel(AimsPanel aims)
    {
        var canvas = Canvas("CanvasAims", 25);
        var box = Panel(canvas.transform, "AimsPanel", Center, new Vector2(0, 20), new Vector2(1200, 600));
        var b = box.transform;
        aims.panel = canvas;
        aims.title = Label(b, "Title", "", TopCenter, new Vector2(0, 10), new Vector2(900, 46), 30, TextAnchor.MiddleCenter);
        aims.title.bold = true;
        // Rounds up, so an odd count puts the extra row in the left column: 9 aims give 5 and 4.
        int n = Aims.All.Length, perColumn = (n + 1) / 2;
        aims.rows = new Text[n];
        for (int i = 0; i < n; i++)
        {
            // Fills the left column downwards, then the right. With 9 aims, i = 5 gives column 1,
            // row 0, at x 612 and y 66; its 570 width ends at 1182, inside the 1200 box. With no
            // aims the loop never runs, so perColumn = 0 divides nothing.
            int col = i / perColumn, row = i % perColumn;
            var t = Label(b, "Aim" + i, "", TopLeft, new Vector2(24 + col * 588, 66 + row * 40), new Vector2(570, 38), 20);
            t.shrinkToFit = true;
            aims.rows[i] = t;
        }
        var (close, _) = Button(b, "ButtonCloseAims", "×", TopRight, new Vector2(-14, 10), new Vector2(56, 50), 32,
            new Color(0.55f, 0.18f, 0.18f, 0.95f));
        close.onClick.AddListener(aims.Hide);
        ControlBindings.BindButton(close, KeyCode.Backspace, GamepadButton.B, "Close", "閉じる");
        // Hidden only once the rows and close button are in place; the panel starts closed.
        canvas.SetActive(false);
    }
}
