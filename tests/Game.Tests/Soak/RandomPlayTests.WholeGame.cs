using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Soak;

/// <summary>
/// Whole sessions played the way a player plays them: the pointer clicks only the control on top where it points,
/// sliders are dragged, the on-screen stick is pushed, and M, V, P and Escape are pressed among the other keys. A
/// session goes round title, character select, the game (fights, shops, panels, game over, continue) and back to
/// the title, again and again. SCHOOLTOWN_SOAK_SECONDS sets the simulated length per seed (default ten minutes)
/// and SCHOOLTOWN_SOAK_SEEDS the number of seeds (default three).
/// </summary>
public sealed partial class RandomPlayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper? _output;

    public RandomPlayTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public static TheoryData<int> WholeGameSeeds()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("SCHOOLTOWN_SOAK_SEEDS"), out int n) && n > 0 ? n : 3;
        var seeds = new TheoryData<int>();
        for (int i = 0; i < count; i++) seeds.Add(101 + i);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(WholeGameSeeds))]
    public void Whole_sessions_by_pointer_and_keys_go_round_the_game_without_faults_or_dead_ends(int seed)
    {
        using var soak = new Soak();
        var session = new Session(soak, Seeded(seed), SoakSeconds(600f));
        session.Run();
        _output?.WriteLine($"seed {seed}: {session.Report()}");
        soak.CheckPersonsFinite();
        Assert.Empty(soak.errors);
        var s = session.seen;
        string report = session.Report();
        // Every part of the round was reached, more than once where a round is short enough to repeat.
        Assert.True(s.rounds >= 1, report);
        Assert.True(s.gameOvers >= 1 && s.continues >= 1 && s.titlesFromGame >= 1, report);
        Assert.True(s.sliderDrags >= 1 && s.stickPushes >= 1 && s.probes >= 1, report);
        Assert.True(s.keys.IsSupersetOf(new[] { KeyCode.M, KeyCode.V, KeyCode.P, KeyCode.Escape }), report);
        // A round (title to game and back) takes a few simulated minutes at most.
        Assert.True(s.rounds >= (int)(session.seconds / 600f), report);
    }

    /// <summary>What a session went through, for its checks and its report.</summary>
    private sealed class Seen
    {
        public int rounds, gameOvers, continues, titlesFromGame, sliderDrags, stickPushes, clicks, probes, videos, purchases, rides;
        public readonly HashSet<string> scenes = new();
        public readonly HashSet<KeyCode> keys = new();
    }

    /// <summary>One seeded session: a player who wanders, then leads on to the next screen within a time limit.</summary>
    private sealed class Session
    {
        private const string Title = "TitleScene", Select = "CharacterSelectScene", Game = "SchoolSceneDayMobile", Menu = "SchoolSceneMenu";
        /// <summary>Seconds a screen may take to lead on once the player wants to move on; longer is a dead end.</summary>
        private const float LeadOnLimit = 90f;

        private readonly Soak _soak;
        private readonly HeadlessHost _host;
        private readonly Random _rng;
        private readonly float _length;
        private readonly string _shots;
        public readonly Seen seen = new();

        private int _frames;
        private string _scene = "";
        private float _sceneStart, _dwell, _nextProbe;
        private int _baseline;
        private List<Vector3> _places = new();
        private List<ActionEventObject> _rides = new();
        private bool _cameFromGame, _gameOverShown, _leftByGameOver, _riding;
        private int _money;
        private float _continuedAt = float.NegativeInfinity;
        private PlayerMoveController? _moneyOf;
        private readonly List<string> _trail = new();
        private string _lastAct = "";

        public Session(Soak soak, Random rng, float seconds)
        {
            _soak = soak;
            _host = soak.host;
            _rng = rng;
            _length = seconds;
            _shots = Path.Combine(soak.folder, "shots");
        }

        public float seconds => _frames * _host.frameTime;
        private float inScene => seconds - _sceneStart;
        private Scene scene => _host.scene;

        public string Report() =>
            $"{seconds:0} s: {seen.rounds} rounds, {seen.gameOvers} game overs, {seen.continues} continues, {seen.titlesFromGame} titles from the game, " +
            $"{seen.clicks} clicks, {seen.sliderDrags} slider drags, {seen.stickPushes} stick pushes, {seen.probes} probes, {seen.videos} videos, " +
            $"{seen.purchases} purchases, {seen.rides} rides; scenes {string.Join(", ", seen.scenes)}; keys {string.Join(" ", seen.keys)}; " +
            $"last scenes {string.Join(" > ", _trail)}";

        public void Run()
        {
            _host.LoadScene(Title);
            Step();
            while (seconds < _length)
            {
                switch (scene.name)
                {
                    case Title: AtTitle(); break;
                    case Select: AtSelect(); break;
                    case Game: InGame(); break;
                    case Menu: AtSceneMenu(); break;
                    default: Elsewhere(); break;
                }
            }
        }

        // --- frames and the checks of every frame ------------------------------------------------

        private void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                _host.Step();
                _frames++;
                Watch();
            }
        }

        private void StepSeconds(float s) => Step(Math.Max(1, (int)(s / _host.frameTime)));

        private void Watch()
        {
            if (scene.name != _scene) Arrived();
            // The headless host draws nothing, so asked-for screenshots are never taken; drop the requests.
            while (ScreenCapture.TryTakeRequest(out _)) { }
            if (Advertisement.isShowing) seen.videos++;
            if (PlayerMoveController.player is { IsAlive: true } pmc && pmc.gameObject.activeInHierarchy)
            {
                var p = pmc.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"player at {p}; {Report()}");
                Assert.True(float.IsFinite(pmc.sliderHP.value), $"hit-point bar {pmc.sliderHP.value}; {Report()}");
                if (pmc.iMoney < _money && _moneyOf == pmc) seen.purchases++;
                if (pmc.isRide && !_riding) seen.rides++;
                _riding = pmc.isRide;
                _money = pmc.iMoney;
                _moneyOf = pmc;
                bool over = pmc.canvasGameOver.activeSelf;
                // The panel is up only over the dead, and the dead stay at what killed them.
                if (over) Assert.True(pmc.iPlayerState == PlayerMoveController.PLAYER_DIE && pmc.iHP <= 0, $"game over with state {pmc.iPlayerState} and {pmc.iHP} HP; {Report()}");
                if (over && !_gameOverShown)
                {
                    seen.gameOvers++;
                    Assert.True(seconds - _continuedAt > PlayerMoveController.CONTINUE_GRACE_SECONDS - 0.1f, $"game over {seconds - _continuedAt:0.00} s after a continue; {Report()}");
                }
                if (!over && _gameOverShown) _continuedAt = seconds;
                _gameOverShown = over;
            }
            else _gameOverShown = false;
            if (_frames % 60 == 0)
            {
                var camera = Camera.main;
                if (camera is not null)
                {
                    var c = camera.transform.position;
                    Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z), $"camera at {c}; {Report()}");
                }
                if (scene.name == Game) _soak.CheckBounded(_baseline, _frames);
            }
            if (_frames % 600 == 0 && scene.name == Game) _soak.CheckPersonsFinite();
        }

        private void Arrived()
        {
            string from = _scene;
            _scene = scene.name;
            _sceneStart = seconds;
            seen.scenes.Add(_scene);
            _trail.Add(_scene + " (after " + _lastAct + ")");
            if (_trail.Count > 12) _trail.RemoveAt(0);
            // Screenshots of the session go to its own folder, never the player's.
            foreach (var shot in EngineObject.FindObjectsOfType<ScreenShot>(true)) shot._imagePath = _shots;
            if (_scene == Game)
            {
                _baseline = scene.allObjects.Count;
                _places = WorldPlaces();
                _rides = EngineObject.FindObjectsOfType<ActionEventObject>().FindAll(a => a.iActionId == ActionEventObject.ACTION_RIDE);
                _nextProbe = seconds + 30f;
                // A game lasts from a minute to several; long ones see the whole town.
                _dwell = 60f + (float)_rng.NextDouble() * 240f;
            }
            else _dwell = 2f + (float)_rng.NextDouble() * 20f;
            if (_scene == Title && from is Game or Menu && _cameFromGame)
            {
                seen.titlesFromGame += from == Game ? 1 : 0;
                seen.rounds++;
            }
            if (_scene == Game) _cameFromGame = true;
            else if (_scene == Title) _cameFromGame = false;
        }

        private void Fail(string what) => Assert.Fail($"{what} ({inScene:0} s in {scene.name}); {Report()}");

        // --- the pointer and the keys ----------------------------------------------------------------

        /// <summary>Interactable controls that are on top at their own centre: what a pointer can reach.</summary>
        private List<Selectable> Reachable()
        {
            var all = new List<Selectable>();
            foreach (var g in UiEvents.PaintOrder(scene))
                if (g is Selectable s && s.interactable && s.raycastTarget) all.Add(s);
            var reachable = new List<Selectable>();
            foreach (var s in all)
                if (UiEvents.HitTest(scene, s.rectTransform.screenRect.center, out _) == s) reachable.Add(s);
            return reachable;
        }

        private Button? ReachableButton(string name)
        {
            foreach (var s in Reachable())
                if (s is Button b && b.gameObject.name == name) return b;
            return null;
        }

        private void PointerTo(Vector2 at) => Input.mousePosition = new Vector3(at, 0f);

        /// <summary>Press and release over a point, a frame apart.</summary>
        private void ClickAt(Vector2 at)
        {
            _lastAct = $"a click at ({at.X:0}, {at.Y:0})";
            PointerTo(at);
            Input.SetKey(KeyCode.Mouse0, true);
            Step();
            Input.SetKey(KeyCode.Mouse0, false);
            Step();
            seen.clicks++;
        }

        private void Click(Selectable control)
        {
            var r = control.rectTransform.screenRect;
            // Somewhere inside, not only the centre; the centre where the spot found is covered.
            var at = new Vector2(r.x + r.width * (0.25f + 0.5f * (float)_rng.NextDouble()), r.y + r.height * (0.25f + 0.5f * (float)_rng.NextDouble()));
            if (UiEvents.HitTest(scene, at, out _) != control) at = r.center;
            ClickAt(at);
            _lastAct = control.gameObject.name;
        }

        private void Drag(Vector2 from, Vector2 to, int frames)
        {
            PointerTo(from);
            Input.SetKey(KeyCode.Mouse0, true);
            Step();
            for (int i = 1; i <= frames; i++)
            {
                PointerTo(Vector2.Lerp(from, to, (float)i / frames));
                Step();
            }
            Input.SetKey(KeyCode.Mouse0, false);
            Step();
        }

        private void DragSlider(Slider slider)
        {
            var r = slider.rectTransform.screenRect;
            float y = r.y + r.height * 0.5f;
            var from = new Vector2(r.x + r.width * (float)_rng.NextDouble(), y);
            // Sometimes well past either end, as a hand overshoots.
            var to = new Vector2(r.x + r.width * (float)(_rng.NextDouble() * 1.6 - 0.3), y + (float)(_rng.NextDouble() - 0.5) * 80f);
            Drag(from, to, _rng.Next(2, 30));
            Assert.True(float.IsFinite(slider.value) && slider.value >= slider.minValue && slider.value <= slider.maxValue, $"slider {slider.gameObject.name} at {slider.value}");
            seen.sliderDrags++;
        }

        private void PushStick(Joystick stick, float seconds)
        {
            var r = stick.rectTransform.screenRect;
            var c = r.center;
            float angle = (float)(_rng.NextDouble() * Math.PI * 2);
            var to = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r.width * (0.2f + (float)_rng.NextDouble() * 0.6f);
            PointerTo(c);
            Input.SetKey(KeyCode.Mouse0, true);
            Step();
            PointerTo(to);
            StepSeconds(seconds);
            Input.SetKey(KeyCode.Mouse0, false);
            Step();
            seen.stickPushes++;
        }

        private void Tap(KeyCode key)
        {
            _lastAct = key.ToString();
            Input.Tap(key);
            seen.keys.Add(key);
            Step();
        }

        // Keys a player reaches for besides the pointer: sound (M, V), the screenshot (P), the way out (Escape), the
        // bound keys of the controls, walking and turning, doors and the lift, help and the debug overlay.
        private static readonly KeyCode[] s_keys =
        {
            KeyCode.M, KeyCode.V, KeyCode.P, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.I, KeyCode.U, KeyCode.H, KeyCode.R,
            KeyCode.C, KeyCode.T, KeyCode.Tab, KeyCode.Backspace, KeyCode.Return, KeyCode.Space, KeyCode.E, KeyCode.Q,
            KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.Alpha1, KeyCode.Alpha3, KeyCode.LeftArrow, KeyCode.RightArrow,
        };

        private static readonly KeyCode[] s_held = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftShift };

        /// <summary>One thing a player might do on any screen: click what is on top, drag, press a key, or wait.</summary>
        private void Wander(bool escapeAllowed)
        {
            switch (_rng.Next(12))
            {
                case 0:
                case 1:
                case 2:
                case 3:
                {
                    var reachable = Reachable();
                    if (reachable.Count == 0) { Step(); break; }
                    var control = reachable[_rng.Next(reachable.Count)];
                    if (control is Slider slider) DragSlider(slider);
                    else if (control is Joystick stick) PushStick(stick, 0.2f + (float)_rng.NextDouble() * 1.5f);
                    else Click(control);
                    break;
                }
                case 4:
                {
                    // Anywhere at all: empty places, covered controls, the screenshot button drawn by hand.
                    ClickAt(new Vector2((float)_rng.NextDouble() * Screen.width, (float)_rng.NextDouble() * Screen.height));
                    break;
                }
                case 5:
                {
                    Slider? slider = null;
                    foreach (var s in Reachable()) if (s is Slider sl) slider = sl;
                    if (slider is not null) DragSlider(slider);
                    else Tap(KeyCode.V);
                    break;
                }
                case 6:
                case 7:
                {
                    var key = s_keys[_rng.Next(s_keys.Length)];
                    if (key == KeyCode.Return && scene.name == Game && _rng.Next(2) == 0) key = KeyCode.M;
                    Tap(key);
                    break;
                }
                case 8:
                {
                    var key = s_held[_rng.Next(s_held.Length)];
                    Input.SetKey(key, true);
                    StepSeconds(0.1f + (float)_rng.NextDouble());
                    Input.SetKey(key, false);
                    Step();
                    break;
                }
                case 9:
                    if (escapeAllowed) Tap(KeyCode.Escape);
                    else Step();
                    break;
                default:
                    StepSeconds((float)_rng.NextDouble() * 1.5f);
                    break;
            }
        }

        /// <summary>
        /// Clicks the named control to lead on, uncovering it first the way a player would (waiting out a video,
        /// closing what lies over it); fails when the screen has not led on within the limit.
        /// </summary>
        private void LeadOn(string button, float since)
        {
            if (inScene - since > LeadOnLimit) Fail($"{button} never led on");
            if (Advertisement.isShowing)
            {
                if (_rng.Next(3) == 0) Tap(KeyCode.Escape);
                else StepSeconds(0.5f);
                return;
            }
            var target = ReachableButton(button);
            if (target is not null)
            {
                Click(target);
                StepSeconds(0.3f);
                return;
            }
            // Something lies over it: close the topmost panel with its close control, or step aside a moment.
            foreach (var s in Reachable())
                if (s is Button b && b.gameObject.name.Contains("Close", StringComparison.Ordinal)) { Click(b); return; }
            StepSeconds(0.5f);
        }

        // --- screens ---------------------------------------------------------------------------------

        private void AtTitle()
        {
            // Escape leads nowhere from the title and the character select: pressing it there must not hurt either.
            if (inScene < _dwell) { Wander(escapeAllowed: true); return; }
            LeadOn("ButtonStart", _dwell);
        }

        private void AtSelect()
        {
            if (inScene < _dwell) { Wander(escapeAllowed: true); return; }
            var manager = EngineObject.FindObjectOfType<CharacterSelectManager>();
            if (manager is not null && !manager.IsUnlocked(manager.iSelectCharacter) && !Advertisement.isShowing)
            {
                // A locked one on show: step back toward the first, which is always playable.
                LeadOn("ButtonPrev", _dwell);
                return;
            }
            if (manager is not null && manager.LoadingUi.activeSelf) { Step(); if (inScene - _dwell > LeadOnLimit) Fail("the game never loaded"); return; }
            LeadOn("ButtonStart", _dwell);
        }

        private void AtSceneMenu()
        {
            if (inScene < Math.Min(_dwell, 1f)) { Wander(escapeAllowed: false); return; }
            // Mostly back to the title; now and then into another scene of the menu.
            string entry = _rng.Next(6) == 0 ? "Button " + SchoolTown.Content.FrontEnd.SchoolSceneMenu.Entries[_rng.Next(SchoolTown.Content.FrontEnd.SchoolSceneMenu.Entries.Length)].scene : "Button " + Title;
            if (ReachableButton(entry) is null) entry = "Button " + Title;
            LeadOn(entry, Math.Min(_dwell, 1f));
        }

        private void Elsewhere()
        {
            if (inScene < Math.Min(_dwell, 10f)) { Wander(escapeAllowed: false); return; }
            if (inScene > Math.Min(_dwell, 10f) + LeadOnLimit) Fail("Escape never left");
            Tap(KeyCode.Escape);
            StepSeconds(0.5f);
        }

        // --- the game ----------------------------------------------------------------------------------

        private PlayerMoveController Player => PlayerMoveController.player;

        private void InGame()
        {
            var pmc = Player;
            if (seconds >= _nextProbe && !pmc.canvasGameOver.activeSelf && !Advertisement.isShowing)
            {
                Probe();
                _nextProbe = seconds + 45f + (float)_rng.NextDouble() * 60f;
                return;
            }
            if (inScene >= _dwell)
            {
                LeaveGame();
                return;
            }
            if (pmc.canvasGameOver.activeSelf)
            {
                // Game over: look at it a moment, then mostly continue; now and then go back to the title.
                if (_rng.Next(3) == 0) { Wander(escapeAllowed: false); return; }
                if (_rng.Next(6) == 0) { LeadOnFromGameOver("ButtonGoTitle"); return; }
                LeadOnFromGameOver("ButtonContinue");
                return;
            }
            switch (_rng.Next(16))
            {
                case 0:
                case 1:
                {
                    // Walk up to something usable, or to someone, and use it: X for points, items and persons, A to
                    // fight, E for doors and the lift.
                    Vector3 at;
                    var persons = EngineObject.FindObjectsOfType<Person>();
                    if (_rng.Next(3) == 0 && persons.Count > 0)
                    {
                        var person = persons[_rng.Next(persons.Count)];
                        at = person.transform.position + person.transform.forward * 0.8f;
                    }
                    else if (_rng.Next(6) == 0 && _rides.Count > 0)
                    {
                        // The rides move: go to where a seat is now.
                        at = _rides[_rng.Next(_rides.Count)].transform.position;
                    }
                    else at = _places[_rng.Next(_places.Count)];
                    at += new Vector3((float)_rng.NextDouble() - 0.5f, 0.2f, (float)_rng.NextDouble() - 0.5f);
                    pmc.GetOffRide();
                    pmc.PutAt(at, null);
                    Step(3);
                    string use = _rng.Next(4) switch { 0 => "ButtonA", 1 => "ButtonPunch", _ => "ButtonX" };
                    for (int i = 0, n = _rng.Next(1, 5); i < n; i++)
                    {
                        if (ReachableButton(use) is { } b) Click(b);
                        else Tap(KeyCode.E);
                        StepSeconds(0.2f);
                    }
                    break;
                }
                case 2:
                    // A shot from somewhere, a car, a fight gone wrong; sometimes the police are called.
                    if (_rng.Next(3) == 0) pmc.StartPolicePursuitAttack();
                    else pmc.Damage(_rng.Next(10, 90));
                    Step();
                    break;
                case 3:
                    Advertisement.Configure(new AdProviderSettings
                    {
                        ready = _rng.Next(4) != 0,
                        fill = _rng.Next(4) != 0,
                        fault = (AdFault)_rng.Next(3),
                        videoSeconds = 0.5f + (float)_rng.NextDouble() * 2f,
                        loadSeconds = _rng.Next(3) == 0 ? 1f : 0f,
                    });
                    Step();
                    break;
                case 4:
                    pmc.iMoney = _rng.Next(4) == 0 ? 0 : _rng.Next(0, 20000);
                    _money = pmc.iMoney;
                    Step();
                    break;
                case 5:
                    PushStick(pmc.leftController, 0.3f + (float)_rng.NextDouble() * 2f);
                    break;
                default:
                    // Escape leaves the game for the scene menu: rarely, a game is meant to be played.
                    Wander(escapeAllowed: _leftByGameOver && _rng.Next(150) == 0);
                    break;
            }
        }

        private void LeadOnFromGameOver(string button)
        {
            float since = inScene;
            var pmc = Player;
            while (scene.name == Game && pmc.canvasGameOver.activeSelf)
            {
                LeadOn(button, since);
                // A video that failed or was skipped leaves the panel up; the ad service may have come round.
                if (_rng.Next(4) == 0) Advertisement.Configure(new AdProviderSettings { videoSeconds = 0.5f + (float)_rng.NextDouble() });
            }
            if (scene.name == Game && button == "ButtonContinue")
            {
                Assert.True(pmc.iPlayerState != PlayerMoveController.PLAYER_DIE && pmc.iHP > 0, $"continued dead; {Report()}");
                seen.continues++;
            }
        }

        /// <summary>Time to go: die and take the game-over panel's way to the title, or now and then Escape.</summary>
        private void LeaveGame()
        {
            float since = inScene;
            var pmc = Player;
            // The first game of a session ends on the game-over panel's way to the title; later ones now and then by Escape.
            if (_leftByGameOver && _rng.Next(5) == 0)
            {
                Tap(KeyCode.Escape);
                StepSeconds(0.5f);
                if (scene.name == Game && inScene - since > LeadOnLimit) Fail("Escape never left the game");
                return;
            }
            _leftByGameOver = true;
            while (scene.name == Game)
            {
                if (inScene - since > LeadOnLimit) Fail("the game never led back to the title");
                if (!pmc.canvasGameOver.activeSelf && !Advertisement.isShowing)
                {
                    pmc.Damage(pmc.iHP + 1);
                    Step();
                    continue;
                }
                LeadOn("ButtonGoTitle", since);
            }
        }

        /// <summary>
        /// A dead-end check a player makes without thinking: can I travel with the go menu and walk where I land?
        /// Only the pointer, the stick and X are used; riding, sitting or a panel must all give way.
        /// </summary>
        private void Probe()
        {
            var pmc = Player;
            seen.probes++;
            float since = inScene;
            // Whatever is open gives way to its close control; a ride to X.
            for (int i = 0; i < 8; i++)
            {
                Button? close = null;
                foreach (var s in Reachable())
                    if (s is Button b && b.gameObject.name.Contains("Close", StringComparison.Ordinal)) close = b;
                if (close is null) break;
                Click(close);
            }
            if (pmc.isRide && ReachableButton("ButtonX") is { } x) { Click(x); StepSeconds(0.2f); }
            while (ReachableButton("ButtonMenu") is not { } menu)
            {
                if (pmc.canvasGameOver.activeSelf || scene.name != Game) return;
                if (inScene - since > 20f) Fail("the menu control could not be reached");
                Tap(KeyCode.Backspace);
                StepSeconds(0.5f);
            }
            Click(ReachableButton("ButtonMenu")!);
            StepSeconds(0.3f);
            var spots = new List<Button>();
            foreach (var s in Reachable())
                if (s is Button b && b.gameObject.name.StartsWith("ButtonGo", StringComparison.Ordinal)) spots.Add(b);
            if (spots.Count == 0)
            {
                // The map page is on show: its spots travel as well.
                foreach (var s in Reachable())
                    if (s is Button b && b.gameObject.name.StartsWith("MapSpot", StringComparison.Ordinal)) spots.Add(b);
            }
            if (spots.Count == 0) Fail("the menu offers nowhere to go");
            Click(spots[_rng.Next(spots.Count)]);
            if (pmc.canvasGameOver.activeSelf) return;
            var landed = pmc.transform.position;
            StepSeconds(3f);
            if (pmc.canvasGameOver.activeSelf || scene.name != Game) return;
            Assert.False(pmc.isRide, $"still riding after travelling; {Report()}");
            var now = pmc.transform.position;
            Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(now.X, now.Z)) < 6f, $"travelled to {landed}, pulled to {now}; {Report()}");
            // A toilet visit begun before the trip still runs its ten seconds (or more, X pressed again): wait it out.
            float seated = inScene;
            while (pmc.iPlayerState == PlayerMoveController.PLAYER_TOILET)
            {
                if (inScene - seated > 4f * PlayerMoveController.TOILET_SECONDS) Fail("the toilet visit never ended");
                StepSeconds(0.5f);
            }
            if (pmc.canvasGameOver.activeSelf || scene.name != Game) return;
            // Walk off the spot with the on-screen stick, by touch as on a phone (a touch brings the phone's controls
            // back; keys or the mouse leave them off the view), whichever way is open.
            var stick = pmc.leftController;
            var r = stick.rectTransform.screenRect;
            bool moved = false;
            foreach (var dir in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(1, 0), new Vector2(-1, 0) })
            {
                var before = pmc.transform.position;
                var to = r.center + dir * r.width * 0.45f;
                Input.SetTouches([new Touch { fingerId = 0, position = r.center, phase = TouchPhase.Began }]);
                Step();
                Input.SetTouches([new Touch { fingerId = 0, position = to, phase = TouchPhase.Moved }]);
                Step();
                Input.SetTouches([new Touch { fingerId = 0, position = to, phase = TouchPhase.Stationary }]);
                StepSeconds(0.6f);
                Input.SetTouches([new Touch { fingerId = 0, position = to, phase = TouchPhase.Ended }]);
                Step();
                Input.SetTouches([]);
                if (pmc.canvasGameOver.activeSelf || scene.name != Game || pmc.iPlayerState == PlayerMoveController.PLAYER_DIE) return;
                var after = pmc.transform.position;
                if (Vector2.Distance(new Vector2(before.X, before.Z), new Vector2(after.X, after.Z)) > 0.3f) { moved = true; break; }
            }
            Assert.True(moved, $"the stick does not move the player at {pmc.transform.position} (state {pmc.iPlayerState}); {Report()}");
        }
    }
}
