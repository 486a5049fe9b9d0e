using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Soak;

/// <summary>
/// Long stretches of random play in the real scenes raise nothing, log no error, keep every position finite and
/// let nothing pile up. SCHOOLTOWN_SOAK_SECONDS sets a longer play per seed and SCHOOLTOWN_SOAK_SEED shifts the
/// seeds, for a soak by hand.
/// </summary>
public sealed partial class RandomPlayTests
{
    // Keys the scenes read besides the bound controls: doors and the lift, the screenshot button, the number keys,
    // walking and turning, the menu keys of the panels, help and the debug overlay.
    private static readonly KeyCode[] s_extraKeys =
    {
        KeyCode.E, KeyCode.Q, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6,
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.Return, KeyCode.Backspace, KeyCode.Tab, KeyCode.Space, KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.LeftShift,
    };

    private static readonly float[] s_oddAxes = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f, 7f, -3.5f };

    private static float SoakSeconds(float byDefault) =>
        float.TryParse(Environment.GetEnvironmentVariable("SCHOOLTOWN_SOAK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0
            ? s : byDefault;

    private static Random Seeded(int seed) =>
        new(seed + (int.TryParse(Environment.GetEnvironmentVariable("SCHOOLTOWN_SOAK_SEED"), out int shift) ? shift : 0));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_in_the_game_scene_runs_without_faults(int seed)
    {
        using var soak = new Soak();
        var host = soak.host;
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player!;
        var rng = Seeded(seed);
        s_useNext = false;
        var places = WorldPlaces();
        int baseline = host.scene.allObjects.Count;
        int frames = (int)(SoakSeconds(120f) / host.frameTime);
        int gameOvers = 0, videos = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f % 6 == 0) ActInGame(rng, host, pmc, places, soak.buttons);
            host.Step();
            if (host.scene.name != "SchoolSceneDayMobile")
            {
                // The game-over panel's way to the title: come back and play on.
                Assert.Equal("TitleScene", host.scene.name);
                host.LoadScene("SchoolSceneDayMobile");
                host.Step();
                pmc = PlayerMoveController.player!;
                places = WorldPlaces();
            }
            if (pmc.canvasGameOver.activeSelf) gameOvers++;
            if (Advertisement.isShowing) videos++;
            var p = pmc.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"player position {p} at frame {f}");
            if (f % 60 == 0) soak.CheckBounded(baseline, f);
        }
        soak.CheckPersonsFinite();
        Assert.Empty(soak.errors);
        // The play reached the game-over panel and its videos, not only the walking.
        Assert.True(gameOvers > 0 && videos > 0, $"game over for {gameOvers} frames, videos for {videos}");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Random_play_through_the_front_end_and_the_scene_menu_runs_without_faults(int seed)
    {
        using var soak = new Soak();
        var host = soak.host;
        host.LoadScene("TitleScene");
        host.Step();
        var rng = Seeded(seed);
        var visited = new HashSet<string>();
        int frames = (int)(SoakSeconds(90f) / host.frameTime);
        int sceneFrames = 0;
        string scene = host.scene.name;
        for (int f = 0; f < frames; f++)
        {
            if (f % 8 == 0) ActInFrontEnd(rng, host, soak.buttons, sceneFrames, visited);
            host.Step();
            if (host.scene.name != scene) { scene = host.scene.name; sceneFrames = 0; }
            else sceneFrames++;
            visited.Add(scene);
            if (PlayerMoveController.player is { IsAlive: true } pmc && pmc.gameObject.activeInHierarchy)
            {
                var p = pmc.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"player position {p} at frame {f} in {scene}");
            }
        }
        Assert.Empty(soak.errors);
        // The walk is random but steered on: it reaches the game scene, the scene menu and what the menu leads to.
        Assert.Contains("CharacterSelectScene", visited);
        Assert.Contains("SchoolSceneDayMobile", visited);
        Assert.Contains("SchoolSceneMenu", visited);
        Assert.True(visited.Count >= 5, "scenes seen: " + string.Join(", ", visited));
    }

    /// <summary>Where the player's things are: action points, items, doors, lift buttons and vehicles.</summary>
    private static List<Vector3> WorldPlaces()
    {
        var places = new List<Vector3>();
        foreach (var a in EngineObject.FindObjectsOfType<ActionEventObject>()) places.Add(a.transform.position);
        foreach (var i in EngineObject.FindObjectsOfType<Item>()) places.Add(i.transform.position);
        foreach (var d in EngineObject.FindObjectsOfType<Door>()) places.Add(d.transform.position);
        foreach (var e in EngineObject.FindObjectsOfType<ElevatorController>()) places.Add(e.transform.position);
        foreach (var v in EngineObject.FindObjectsOfType<Vehicle>()) places.Add(v.transform.position);
        Assert.NotEmpty(places);
        return places;
    }

    private static void ActInGame(Random rng, HeadlessHost host, PlayerMoveController pmc, List<Vector3> places, List<Button> buttons)
    {
        if (s_useNext)
        {
            // Just walked up to something: use it the way the player would, X for action points, items and persons, E
            // for doors and the lift.
            s_useNext = false;
            switch (rng.Next(3))
            {
                case 0: Input.Tap(KeyCode.L); break;
                case 1: Input.Tap(KeyCode.E); break;
                default: if (!Advertisement.isShowing) pmc.PushButtonX(); break;
            }
            return;
        }
        switch (rng.Next(20))
        {
            case 0:
            case 1:
                host.SetJoystick(pmc.leftController, Axis(rng), Axis(rng));
                break;
            case 2:
                host.SetJoystick(pmc.rightController, Axis(rng), Axis(rng));
                break;
            case 3:
                // Sticks can be handed anything a broken pad or driver reports.
                host.SetJoystick(rng.Next(2) == 0 ? pmc.leftController : pmc.rightController, OddAxis(rng), OddAxis(rng));
                ControlBindings.SetGamepad(true, ReadOnlySpan<bool>.Empty, new Vector2(OddAxis(rng), Axis(rng)), new Vector2(Axis(rng), OddAxis(rng)));
                Input.SetAxis(rng.Next(2) == 0 ? "Mouse X" : "Horizontal", OddAxis(rng));
                break;
            case 4:
                pmc.MoveSpot(rng.Next(-2, 27));
                break;
            case 5:
            {
                // Walk up to something usable, or to someone, and try it next.
                Vector3 at;
                if (rng.Next(3) == 0 && PersonNear(rng) is { } person) at = person.transform.position + person.transform.forward * 0.8f;
                else at = places[rng.Next(places.Count)];
                at += new Vector3((float)rng.NextDouble() - 0.5f, 0.2f, (float)rng.NextDouble() - 0.5f);
                pmc.transform.position = at;
                pmc._rigidbody.MovePosition(at);
                s_useNext = true;
                break;
            }
            case 6:
                pmc.EventButton(rng.Next(0, 11));
                break;
            case 7:
                pmc.SwitchCharacterCloth(rng.Next(-1, 5));
                break;
            case 8:
            case 9:
            case 10:
                // Press whatever the player could press now (a video on screen covers the controls).
                if (Advertisement.isShowing) break;
                buttons.Clear();
                foreach (var g in UiEvents.PaintOrder(host.scene))
                    if (g is Button b && b.interactable) buttons.Add(b);
                if (buttons.Count > 0) buttons[rng.Next(buttons.Count)].Press();
                break;
            case 11:
            case 12:
            {
                // A bound key or pad button of an on-screen control, or one of the keys the scene reads itself.
                var bindings = ControlBindings.buttons;
                var notes = ControlBindings.keyNotes;
                if (rng.Next(4) == 0 && notes.Count > 0)
                {
                    // The keys behaviours read themselves, as the help lists them; not Escape (it leaves the scene
                    // under test) nor P (a screenshot writes a file in the user's folder).
                    var key = notes[rng.Next(notes.Count)].key;
                    if (key is not KeyCode.Escape and not KeyCode.P) Input.Tap(key);
                }
                else if (rng.Next(3) == 0 && bindings.Count > 0)
                {
                    var binding = bindings[rng.Next(bindings.Count)];
                    if (rng.Next(2) == 0 && binding.key != KeyCode.None) Input.Tap(binding.key);
                    else if (binding.pad != GamepadButton.None) ControlBindings.TapPad(binding.pad);
                }
                else Input.Tap(s_extraKeys[rng.Next(s_extraKeys.Length)]);
                break;
            }
            case 13:
            {
                // Held keys (walking, turning), released later by another draw. Escape would leave the scene under test.
                var key = s_extraKeys[rng.Next(s_extraKeys.Length)];
                Input.SetKey(key, rng.Next(2) == 0);
                break;
            }
            case 14:
                if (rng.Next(4) == 0) pmc.StartPolicePursuitAttack();
                else if (rng.Next(3) == 0) pmc.Damage(rng.Next(1, 160));
                break;
            case 15:
                // The ad provider changes its mind: ready or not, filled or not, faulty or sound.
                Advertisement.Configure(new AdProviderSettings
                {
                    ready = rng.Next(4) != 0,
                    fill = rng.Next(4) != 0,
                    fault = (AdFault)rng.Next(3),
                    videoSeconds = 0.5f + (float)rng.NextDouble() * 2f,
                    loadSeconds = rng.Next(3) == 0 ? 1f : 0f,
                });
                break;
            case 16:
                if (Advertisement.isShowing && rng.Next(2) == 0) Advertisement.Skip();
                break;
            case 17:
                pmc.iMoney = rng.Next(4) == 0 ? 0 : rng.Next(0, 20000);
                break;
            default:
                host.SetJoystick(pmc.leftController, 0, 0);
                host.SetJoystick(pmc.rightController, 0, 0);
                ControlBindings.SetGamepad(false, ReadOnlySpan<bool>.Empty, Vector2.Zero, Vector2.Zero);
                Input.SetAxis("Mouse X", 0f);
                Input.SetAxis("Horizontal", 0f);
                break;
        }
    }

    private static bool s_useNext;

    private static Person? PersonNear(Random rng)
    {
        var persons = EngineObject.FindObjectsOfType<Person>();
        return persons.Count == 0 ? null : persons[rng.Next(persons.Count)];
    }

    private static void ActInFrontEnd(Random rng, HeadlessHost host, List<Button> buttons, int sceneFrames, HashSet<string> visited)
    {
        // After a while in one scene, every other act steers on: out with Escape, and from the scene menu into a
        // scene not seen yet; the title and character select lead on by their own buttons.
        string scene = host.scene.name;
        if (sceneFrames > 60 * 12 && rng.Next(2) == 0 && scene is not "TitleScene" and not "CharacterSelectScene")
        {
            if (scene == "SchoolSceneMenu") PressSceneEntry(rng, host, visited);
            else Input.Tap(KeyCode.Escape);
            return;
        }
        switch (rng.Next(11))
        {
            case 0:
            case 1:
            case 2:
            case 3:
                if (Advertisement.isShowing) { if (rng.Next(3) == 0) Advertisement.Skip(); break; }
                buttons.Clear();
                foreach (var g in UiEvents.PaintOrder(host.scene))
                    if (g is Button b && b.interactable) buttons.Add(b);
                if (buttons.Count > 0) buttons[rng.Next(buttons.Count)].Press();
                break;
            case 4:
            case 5:
            {
                // Any key at all, Escape and Return included.
                var key = (KeyCode)rng.Next(1, (int)KeyCode.Mouse0);
                if (key == KeyCode.P) break; // a screenshot writes a file in the user's folder
                if (rng.Next(2) == 0) Input.Tap(key);
                else Input.SetKey(key, rng.Next(2) == 0);
                break;
            }
            case 6:
            {
                var bindings = ControlBindings.buttons;
                if (bindings.Count > 0 && bindings[rng.Next(bindings.Count)].pad is var pad and not GamepadButton.None) ControlBindings.TapPad(pad);
                break;
            }
            case 7:
                Input.SetMouseDelta(new Vector2(OddAxis(rng), Axis(rng) * 40f));
                Input.SetAxis("Vertical", rng.Next(3) == 0 ? OddAxis(rng) : Axis(rng));
                break;
            case 8:
                if (PlayerMoveController.player is { IsAlive: true } pmc && rng.Next(3) == 0) pmc.Damage(rng.Next(20, 200));
                break;
            case 9:
                Input.SetAxis("Vertical", 0f);
                break;
            default:
                // Escape leads from the game and the walk-throughs to the scene menu; Return starts what is in focus.
                Input.Tap(rng.Next(2) == 0 ? KeyCode.Escape : KeyCode.Return);
                if (host.scene.name == "SchoolSceneMenu") PressSceneEntry(rng, host, null);
                break;
        }
    }

    /// <summary>Presses an entry of the scene menu: any, or one leading to a scene not in <paramref name="unlike"/> while there is one.</summary>
    private static void PressSceneEntry(Random rng, HeadlessHost host, HashSet<string>? unlike)
    {
        var entries = new List<Button>();
        foreach (var g in UiEvents.PaintOrder(host.scene))
            if (g is Button b && b.interactable && b.GetComponent<MenuButton>() is { } m && (unlike is null || !unlike.Contains(m.SceneName))) entries.Add(b);
        if (entries.Count == 0 && unlike is not null) { PressSceneEntry(rng, host, null); return; }
        if (entries.Count > 0) entries[rng.Next(entries.Count)].Press();
    }

    private static float Axis(Random rng) => rng.Next(4) == 0 ? 0f : (float)(rng.NextDouble() * 2 - 1);

    private static float OddAxis(Random rng) => rng.Next(3) == 0 ? Axis(rng) : s_oddAxes[rng.Next(s_oddAxes.Length)];

    /// <summary>A host that throws faults, a log watched for errors, a save store of its own and a fresh ad provider.</summary>
    private sealed class Soak : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly List<string> errors = new();
        public readonly List<Button> buttons = new();
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "schooltown-soak-" + Guid.NewGuid().ToString("N"));
        /// <summary>The soak's own folder for what the game writes (settings, screenshots); removed afterwards.</summary>
        public string folder => _folder;

        public Soak()
        {
            GameContent.RegisterAll();
            host = new HeadlessHost(throwFaults: true);
            Advertisement.Configure(new AdProviderSettings { videoSeconds = 1.5f });
            Directory.CreateDirectory(_folder);
            SaveStore.Open(Path.Combine(_folder, "settings.json"), SavedSettings.Kinds);
            Log.Logged += OnLog;
        }

        private void OnLog(LogLevel level, string line)
        {
            // A video the provider fails to show is reported at error level on purpose; the soak makes it fail.
            if (level == LogLevel.Error && line != "The ad failed to be shown.") errors.Add(line);
        }

        /// <summary>Bullets, notices and dishes come and go; none may pile up over a long play.</summary>
        public void CheckBounded(int baseline, int frame)
        {
            int bullets = EngineObject.FindObjectsOfType<Bullet>().Count;
            int toasts = 0;
            foreach (var c in host.scene.allCanvases)
                if (c.gameObject.name == "ToastCanbas") toasts++;
            int items = EngineObject.FindObjectsOfType<Item>().Count;
            Assert.True(bullets < 60, $"{bullets} bullets at frame {frame}");
            Assert.True(toasts < 20, $"{toasts} notices at frame {frame}");
            Assert.True(items < 80, $"{items} items at frame {frame}");
            Assert.True(host.scene.allObjects.Count < baseline + 1500, $"{host.scene.allObjects.Count} objects at frame {frame} (from {baseline})");
        }

        public void CheckPersonsFinite()
        {
            foreach (var person in EngineObject.FindObjectsOfType<Person>())
            {
                var p = person.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{person.name} at {p}");
            }
        }

        public void Dispose()
        {
            Log.Logged -= OnLog;
            // Random taps reach the language buttons, which save; later tests start from an empty store.
            SaveStore.Open(null);
            Advertisement.Configure(new AdProviderSettings());
            ControlBindings.SetGamepad(false, ReadOnlySpan<bool>.Empty, Vector2.Zero, Vector2.Zero);
            Infomation.iSelectedCharacter = 0;
            host.Dispose();
            try { Directory.Delete(_folder, true); } catch (IOException) { }
        }
    }
}
