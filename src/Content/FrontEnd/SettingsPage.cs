/*
 * Lays out two overlay pages, the settings page and the pause menu, and hands back the component
 * that runs each. Build creates the controls and stores them in a SettingsMenu; BuildPause calls
 * Build first, then makes its own page and gives the PauseMenu a reference to those settings. Both
 * pages are switched off once wired, so the caller opens them through the returned object.
 * Positions are fixed numbers inside a box of fixed size, so the row counts and offsets depend on
 * one another.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.FrontEnd;

/// <summary>The settings page (on a canvas of its own, above the screen's), and the game's pause menu that opens it.</summary>
public static class SettingsPage
{
    /// <summary>
    /// The pause menu takes this value minus one, so the settings page opened from it is drawn on
    /// top.
    /// </summary>
    public const int SortingOrder = 60;
    /// <summary>
    /// Row i starts at 142 + i * 68, so the sixth fills 482 to 538. A seventh would reach 606 and
    /// run into the status line at 566.
    /// </summary>
    public const int SettingRows = 6;
    /// <summary>
    /// Row i starts at 156 + i * 50, so the eighth fills 506 to 550. A ninth would end at 600, also
    /// over the status line.
    /// </summary>
    public const int BindingRows = 8;

    private static readonly Color Dim = new(0.4f, 0.4f, 0.45f, 0.95f);

    /// <summary>Builds the page, hidden; the screen opens it.</summary>
    public static SettingsMenu Build(Func<int> language, Action? changeLanguage)
    {
        var canvasGo = Canvas("CanvasSettings", SortingOrder);
        // The page keeps its size whatever the interface scale, so it always fits the window it sets.
        canvasGo.GetComponent<Canvas>()!.followsInterfaceScale = false;
        // Everything visible hangs under this one object, so switching it off hides the backdrop
        // and the box together while the canvas stays.
        var page = new GameObject("PanelSettings", canvasGo.transform);
        RectTransform.Of(page).Stretch();
        Backdrop(page.transform, "Backdrop", 0.7f);
        var box = Panel(page.transform, "Box", Center, Vector2.Zero, new Vector2(1220, 690), new Color(0.06f, 0.08f, 0.14f, 0.97f));
        var b = box.transform;

        var menu = page.AddComponent<SettingsMenu>();
        menu.panel = page;
        // Passed as a function, not a value, so the menu can ask again after the language has
        // changed. changeLanguage may be null.
        menu.language = language;
        menu.changeLanguage = changeLanguage;
        menu.textHeading = Label(b, "TextHeading", "Settings", TopCenter, new Vector2(0, 8), new Vector2(1180, 50), 34, TextAnchor.MiddleCenter);
        menu.textHeading.bold = true;

        menu.tabs = new Button[SettingsMenu.TabCount];
        menu.tabTexts = new Text[SettingsMenu.TabCount];
        // Tabs are 231 wide at steps of 239, which leaves 8 between them. Five end at 14 + 4 * 239
        // + 231 = 1201, inside the box's 1220; a sixth would stick out.
        for (int i = 0; i < SettingsMenu.TabCount; i++)
            (menu.tabs[i], menu.tabTexts[i]) = Button(b, "ButtonTab" + i, "", TopLeft, new Vector2(14 + i * 239, 64), new Vector2(231, 52), 22);

        menu.rows = new SettingsMenu.SettingRow[SettingRows];
        for (int i = 0; i < SettingRows; i++)
        {
            float y = 142 + i * 68;
            var row = new GameObject("SettingRow" + i, b);
            // The row object is stretched over the whole box, so its children use the box's own
            // coordinates, and root can hide the row in one step.
            RectTransform.Of(row).Stretch();
            var r = row.transform;
            menu.rows[i] = new SettingsMenu.SettingRow
            {
                root = row,
                caption = Label(r, "Caption", "", TopLeft, new Vector2(40, y), new Vector2(540, 56), 26),
                less = Button(r, "ButtonLess", "<", TopLeft, new Vector2(600, y), new Vector2(64, 56), 30).button,
                value = Label(r, "Value", "", TopLeft, new Vector2(674, y), new Vector2(432, 56), 26, TextAnchor.MiddleCenter),
                more = Button(r, "ButtonMore", ">", TopLeft, new Vector2(1116, y), new Vector2(64, 56), 30).button,
            };
            // Captions and values change at run time and with the language; shrinking keeps a long
            // one within its fixed width.
            menu.rows[i].caption.shrinkToFit = true;
            menu.rows[i].value.shrinkToFit = true;
        }

        // The binding table takes up the same area as the setting rows above, so only one of the
        // two sets can be shown at a time.
        menu.textColumnAction = Label(b, "TextColumnAction", "", TopLeft, new Vector2(30, 124), new Vector2(400, 30), 20);
        menu.textColumnKey = Label(b, "TextColumnKey", "", TopLeft, new Vector2(660, 124), new Vector2(240, 30), 20, TextAnchor.MiddleCenter);
        menu.textColumnPad = Label(b, "TextColumnPad", "", TopLeft, new Vector2(920, 124), new Vector2(280, 30), 20, TextAnchor.MiddleCenter);
        menu.bindingRows = new SettingsMenu.BindingRow[BindingRows];
        for (int i = 0; i < BindingRows; i++)
        {
            float y = 156 + i * 50;
            var row = new GameObject("BindingRow" + i, b);
            RectTransform.Of(row).Stretch();
            var r = row.transform;
            // The left edges 660 and 920 and the widths 240 and 280 repeat those of the column
            // headings; move them together or the headings no longer stand over their buttons.
            var (key, keyText) = Button(r, "ButtonKey", "", TopLeft, new Vector2(660, y), new Vector2(240, 44), 22);
            var (pad, padText) = Button(r, "ButtonPad", "", TopLeft, new Vector2(920, y), new Vector2(280, 44), 22);
            menu.bindingRows[i] = new SettingsMenu.BindingRow
            {
                root = row,
                label = Label(r, "Label", "", TopLeft, new Vector2(30, y), new Vector2(620, 44), 22),
                key = key, keyText = keyText, pad = pad, padText = padText,
            };
            menu.bindingRows[i].label.shrinkToFit = true;
        }

        menu.textStatus = Label(b, "TextStatus", "", TopLeft, new Vector2(30, 566), new Vector2(1160, 44), 21, TextAnchor.MiddleCenter);
        menu.textStatus.shrinkToFit = true;
        menu.textStatus.color = new Color(1f, 0.9f, 0.55f);
        // The bottom row starts at 620, below the status line's end at 610. From the left come 30
        // to 94, 100 to 320, 326 to 390 and 420 to 750; the close button, set from the right edge,
        // fills 960 to 1200.
        menu.buttonPreviousPage = Button(b, "ButtonPreviousPage", "<", TopLeft, new Vector2(30, 620), new Vector2(64, 54), 30).button;
        menu.textPage = Label(b, "TextPage", "", TopLeft, new Vector2(100, 620), new Vector2(220, 54), 22, TextAnchor.MiddleCenter);
        menu.buttonNextPage = Button(b, "ButtonNextPage", ">", TopLeft, new Vector2(326, 620), new Vector2(64, 54), 30).button;
        (menu.buttonReset, menu.textReset) = Button(b, "ButtonReset", "", TopLeft, new Vector2(420, 620), new Vector2(330, 54), 22, Dim);
        (menu.buttonClose, menu.textClose) = Button(b, "ButtonSettingsClose", "", TopRight, new Vector2(-20, 620), new Vector2(240, 54), 24,
            new Color(0.55f, 0.18f, 0.18f, 0.95f));

        // Set up after the controls because it refers to two of them: cancelling stands for the
        // close button, and focus begins on the first tab. The menu keeps the scope as well.
        var scope = page.AddComponent<FocusScope>();
        scope.cancel = menu.buttonClose;
        scope.first = menu.tabs[0];
        scope.modal = true;
        menu.scope = scope;
        // Switched off last, when all the references are in place. The menu component sits on this
        // same object, so the page has to be opened by a call from outside it.
        page.SetActive(false);
        return menu;
    }

    /// <summary>The game's pause menu, with the settings page it opens, both hidden until Escape.</summary>
    public static PauseMenu BuildPause(Func<int> language, Action? changeLanguage)
    {
        // Built first so that the pause menu can be given it; it has a canvas of its own and is
        // not a child of the pause page.
        var settings = Build(language, changeLanguage);
        var canvasGo = Canvas("CanvasPause", SortingOrder - 1);
        canvasGo.GetComponent<Canvas>()!.followsInterfaceScale = false;
        var page = new GameObject("PanelPause", canvasGo.transform);
        RectTransform.Of(page).Stretch();
        Backdrop(page.transform, "Backdrop", 0.6f);
        // The five buttons are 64 high at steps of 78, from 82 to 458, and the hint fills 476 to
        // 520 of the box's 548. One more button needs a taller box and a lower hint.
        var box = Panel(page.transform, "Box", Center, Vector2.Zero, new Vector2(460, 548), new Color(0.06f, 0.08f, 0.14f, 0.97f));
        var b = box.transform;
        var pause = page.AddComponent<PauseMenu>();
        pause.panel = page;
        pause.settings = settings;
        pause.language = language;
        pause.textHeading = Label(b, "TextHeading", "Paused", TopCenter, new Vector2(0, 14), new Vector2(420, 52), 36, TextAnchor.MiddleCenter);
        pause.textHeading.bold = true;
        (pause.buttonResume, pause.textResume) = Button(b, "ButtonResume", "Resume", TopCenter, new Vector2(0, 82), new Vector2(360, 64), 28,
            new Color(0.85f, 0.35f, 0.25f, 0.96f));
        (pause.buttonSettings, pause.textSettings) = Button(b, "ButtonSettings", "Settings", TopCenter, new Vector2(0, 160), new Vector2(360, 64), 28);
        (pause.buttonTitle, pause.textTitle) = Button(b, "ButtonTitle", "Title", TopCenter, new Vector2(0, 238), new Vector2(360, 64), 28);
        (var replay, var replayText) = Button(b, "ButtonReplay", "Save a replay (F8)", TopCenter, new Vector2(0, 316), new Vector2(360, 64), 26);
        (pause.buttonReplay, pause.textReplay) = (replay, replayText);
        (pause.buttonSceneMenu, pause.textSceneMenu) = Button(b, "ButtonSceneMenu", "Scene menu", TopCenter, new Vector2(0, 394), new Vector2(360, 64), 28, Dim);
        pause.textHint = Label(b, "TextHint", "", TopCenter, new Vector2(0, 476), new Vector2(420, 44), 20, TextAnchor.MiddleCenter);
        pause.textHint.shrinkToFit = true;
        var scope = page.AddComponent<FocusScope>();
        // Cancel and first focus are both the resume button, so backing out of the menu or
        // confirming straight away returns to the game.
        scope.cancel = pause.buttonResume;
        scope.first = pause.buttonResume;
        scope.modal = true;
        page.SetActive(false);
        return pause;
    }
}
