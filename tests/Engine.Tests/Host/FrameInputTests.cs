/*
 * Checks that presses made between frames are queued and not merged. ScriptedDevices stands in for
 * the hardware: the host calls ReadDevices, which plays that frame's events, and then InputReady,
 * which records what the frame may see. A key changes state at most once per frame, so later
 * changes wait for the following frames. The last two tests follow the same path on to behaviours,
 * bound buttons and sticks.
 */
using System.Numerics;

namespace SchoolTown.Engine.Tests.Host;

/// <summary>What the devices report between frames, and what each frame then sees: no press is ever lost.</summary>
public sealed class FrameInputTests
{
    /// <summary>Plays one list of device events before each frame, and records what the frame's input showed.</summary>
    private sealed class ScriptedDevices(params Action[] perFrame) : IFrameInput
    {
        private int _frame;
        public readonly List<string> seen = new();
        /// <summary>
        /// Plays the events of the current frame. Frames beyond the script have no events, so a
        /// test can keep stepping while queued changes drain.
        /// </summary>
        public void ReadDevices()
        {
            if (_frame < perFrame.Length) perFrame[_frame]();
            _frame++;
        }
        /// <summary>
        /// Down is tested before held because a key that has just gone down also counts as held.
        /// </summary>
        public void InputReady() =>
            seen.Add(Input.GetKeyDown(KeyCode.F4) ? "down" : Input.GetKeyUp(KeyCode.F4) ? "up" : Input.GetKey(KeyCode.F4) ? "held" : "-");
    }

    private static void Tap() { Input.SetKey(KeyCode.F4, true); Input.SetKey(KeyCode.F4, false); }
    private static void Press() => Input.SetKey(KeyCode.F4, true);
    private static void Release() => Input.SetKey(KeyCode.F4, false);
    private static void RePress() { Input.SetKey(KeyCode.F4, false); Input.SetKey(KeyCode.F4, true); }
    private static void Nothing() { }

    /// <summary>
    /// Each expected entry is one frame, and its number sets how many frames run. Three taps in a
    /// row queue six changes, but only four frames are played, so the list ends at the second
    /// release. In the last case, frame 2 receives a release and a press: it shows the release,
    /// frame 3 the press, and the release of frame 4 follows at once.
    /// </summary>
    public static TheoryData<string, Action[], string[]> Cases => new()
    {
        { "a tap inside one frame is a press, then a release", [Tap, Nothing, Nothing], ["down", "up", "-"] },
        { "two taps inside one frame are two presses", [() => { Tap(); Tap(); }, Nothing, Nothing, Nothing, Nothing], ["down", "up", "down", "up", "-"] },
        { "taps in consecutive frames each count", [Tap, Tap, Tap], ["down", "up", "down", "up"] },
        { "a held key stays held", [Press, Nothing, Release, Nothing], ["down", "held", "up", "-"] },
        { "let go and pressed again within a frame", [Press, RePress, Nothing, Release], ["down", "up", "down", "up"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_press_reaches_the_frame_as_a_press_then_a_release(string what, Action[] events, string[] expected)
    {
        using var host = new HeadlessHost();
        host.LoadScene("empty", _ => new GameObject("Nothing"));
        var dev = new ScriptedDevices(events);
        host.devices = dev;
        // One step per expected entry, so the recorded list has the same length unless a frame was
        // skipped or read twice.
        host.Step(expected.Length);
        Assert.True(expected.SequenceEqual(dev.seen), $"{what}: saw {string.Join(",", dev.seen)}");
    }

    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Logs from inside Update, to compare what behaviours see with what the host saw in the
        /// same frame.
        /// </summary>
        protected override void Update() { if (Input.GetKeyDown(KeyCode.F4)) log.Add("update saw the press in frame " + Time.frameCount); }
    }

    [Fact]
    public void Eight_quick_taps_click_a_bound_button_eight_times_and_the_behaviours_see_what_the_host_saw()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        KeyWatcher watcher = null!;
        host.LoadScene("controls", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new GameObject("Toggle", canvas.transform).AddComponent<Button>();
            b.onClick.AddListener(() => clicks++);
            ControlBindings.BindButton(b, KeyCode.F4, GamepadButton.None, "Toggle");
            watcher = new GameObject("Watcher").AddComponent<KeyWatcher>();
        });
        // Two taps fall between each pair of frames, as a fast typist's taps on a slow frame do.
        var events = new Action[8];
        for (int i = 0; i < 4; i++) events[i] = () => { Tap(); Tap(); };
        for (int i = 4; i < 8; i++) events[i] = Nothing;
        host.devices = new ScriptedDevices(events);
        // Eight taps are 16 changes, one per frame, so 16 steps are just enough to drain the queue
        // although the events stop after the fourth.
        host.Step(16);
        // Each frame gets at most one press, so the 8 taps arrive in the frames 1, 3, 5, ...
        Assert.Equal(8, clicks);
        Assert.Equal("update saw the press in frame 1", watcher.log[0]);
        Assert.Equal(8, watcher.log.Count);
    }

    [Fact]
    public void A_pad_tap_between_frames_clicks_once_and_bad_stick_values_read_as_centred()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        Joystick stick = null!;
        host.LoadScene("controls", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new GameObject("Jump", canvas.transform).AddComponent<Button>();
            b.onClick.AddListener(() => clicks++);
            ControlBindings.BindButton(b, KeyCode.None, GamepadButton.A, "Jump");
            stick = new GameObject("Stick", canvas.transform).AddComponent<Joystick>();
            ControlBindings.BindJoystick(stick, StickSource.Move);
        });
        // Both reports arrive before any step. The release in the second must not erase the press
        // in the first, so the tap still clicks once. The stick, unlike the button, takes the
        // latest report: the NaN replaces 0.5 and reads as zero.
        ControlBindings.SetGamepad(true, [false, true], new Vector2(0.5f, 0), Vector2.Zero);
        ControlBindings.SetGamepad(true, [false, false], new Vector2(float.NaN, 0), Vector2.Zero);
        host.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
