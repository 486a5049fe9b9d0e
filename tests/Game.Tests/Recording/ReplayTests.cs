/*
 * Drives a headless game host with scripted input, writes each session to a replay file, then runs
 * a second host from that file and reports the first difference found. Most tests pair Record,
 * which returns a path, with Replay, which returns the replayer and a difference that is null when
 * the runs agree. In both helpers recording or replaying starts before the scene is loaded, and
 * the two must load the same scene. The helpers at the end take the file's bytes apart and rebuild
 * them, so that damaged files can be made with or without a matching check.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Recording;

/// <summary>Games in the town recorded with scripted input, played back, and compared digest by digest.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, and fixed
    /// names such as planted.streplay cannot collide between theory rows. Dispose removes the
    /// folder with everything in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("schooltown-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Keys, the pointer, the wheel and a stick as a player would use them, at times set in frames.</summary>
    private static void Script(HeadlessHost host, int frames, Func<int, float>? step = null)
    {
        // Keys and axes stay as set until a later frame changes them, so the length chosen by a
        // test decides what is covered and what is still held at the end. A run of 400 frames ends
        // with nothing held and no scroll; one of 500 ends with W and LeftShift down.
        for (int f = 0; f < frames; f++)
        {
            if (f == 20) Input.SetKey(KeyCode.W, true);
            if (f == 90) Input.SetKey(KeyCode.RightArrow, true);
            if (f == 130) Input.SetKey(KeyCode.RightArrow, false);
            if (f == 200) Input.Tap(KeyCode.E);
            if (f == 260) Input.SetKey(KeyCode.W, false);
            if (f == 270) Input.SetAxis("Horizontal", 0.5f);
            if (f == 330) Input.SetAxis("Horizontal", 0f);
            // Runs for f from 341 to 399, so the pointer goes from x = 741 to x = 799, with a
            // fractional delta to be carried through the file as well.
            if (f is > 340 and < 400)
            {
                Input.mousePosition = new Vector3(400 + f, 300, 0);
                Input.SetMouseDelta(new Vector2(3, -1.25f));
            }
            if (f == 410) Input.SetMouseScroll(new Vector2(0, 1));
            if (f == 450) Input.SetKey(KeyCode.LeftShift, true);
            if (f == 455) Input.SetKey(KeyCode.W, true);
            if (f == 560) { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.LeftShift, false); }
            // Input is set before the step, so it belongs to the frame about to run. Without a
            // step function the host's fixed frame time is used.
            host.StepBy(step?.Invoke(f) ?? host.frameTime);
        }
    }

    /// <summary>
    /// Plays the script in a host of its own and returns the file's path. The recording is stopped
    /// while the host still exists, and the file is ready to read on return.
    /// </summary>
    private string Record(string name, int frames, Func<int, float>? step = null)
    {
        GameContent.RegisterAll();
        string path = Path.Combine(_dir, name);
        using var host = new HeadlessHost();
        Replays.StartRecording([new("scene", SchoolSceneDayMobile.Name)], path);
        host.LoadScene(SchoolSceneDayMobile.Name);
        Script(host, frames, step);
        Replays.StopRecording();
        return path;
    }

    /// <param name="before">Runs before each frame, with the frame's number (a test plants a change here).</param>
    private static (Replayer replay, string? difference) Replay(string path, Action<long>? before = null)
    {
        using var host = new HeadlessHost();
        var p = Replays.StartReplay(ReplayFile.Read(path));
        host.LoadScene(SchoolSceneDayMobile.Name);
        // Next brings up the coming frame and its length, so the hook runs before that frame is
        // stepped. The loop also ends early once a digest differs, which the planted-change test
        // relies on.
        while (p.Next())
        {
            before?.Invoke(p.frame);
            host.StepBy(p.delta);
        }
        // Finish is called only when no digest differed on the way, so the earliest difference is
        // the one returned.
        return (p, p.difference ?? p.Finish());
    }

    [Fact]
    public void A_scripted_game_replays_matching_at_every_digest_and_at_its_end_and_stays_small()
    {
        string path = Record("scripted.streplay", 900);
        var (p, difference) = Replay(path);
        Assert.True(difference is null, difference);
        Assert.Equal(900, p.frame);
        // Once a second of fifteen, from the first frame, and the end.
        Assert.Equal(16, p.digestsCompared);
        Assert.True(p.file.complete);
        // 900 frames at 60 a second are 15 seconds, so the size is multiplied by four; the limit
        // of 8192 bytes a minute means a file under 2048 bytes.
        double perMinute = new FileInfo(path).Length * 60.0 / 15.0;
        Assert.True(perMinute < 8 * 1024, $"{perMinute:F0} bytes a minute");
    }

    [Fact]
    public void Frames_of_uneven_length_replay_with_exactly_their_steps()
    {
        // As a window gives them: whole tenths of a millisecond that wander, a stall now and then.
        static float Step(int f) => (float)((160 + (f * 7919 % 23) - 11 + (f % 97 == 0 ? 900 : 0)) / 10000.0);
        string path = Record("uneven.streplay", 500, Step);
        var (p, difference) = Replay(path);
        Assert.True(difference is null, difference);
        Assert.Equal(500, p.frame);
    }

    [Theory]
    [InlineData("money", "player 'Player'")]
    [InlineData("position", "person '")]
    [InlineData("HP", "person '")]
    public void A_change_planted_in_the_replay_is_caught_at_the_next_digest_naming_the_object_and_field(string field, string objectText)
    {
        // 420 frames leave plenty after the digest at 300, so ending at frame 301 shows that the
        // replay stopped at the difference and did not merely run out.
        string path = Record("planted.streplay", 420);
        var (p, difference) = Replay(path, frame =>
        {
            // Only one frame is touched, and the change is kept small (one coin, a
            // millimetre-sized step of 0.001, one hit point) to show how fine a difference the
            // digests notice.
            if (frame != 250) return;
            var persons = EngineObject.FindObjectsOfType<Person>();
            switch (field)
            {
                case "money": PlayerMoveController.player!.iMoney += 1; break;
                case "position": persons[7].transform.position += new Vector3(0, 0, 1e-3f); break;
                case "HP": persons[3].iHP -= 1; break;
            }
        });
        Assert.NotNull(difference);
        // The digest of frame 300 is the first after the change (one every 60 frames here).
        Assert.StartsWith("frame 300 ", difference);
        Assert.Contains(objectText, difference);
        Assert.EndsWith(field, difference);
        Assert.Equal(301, p.frame);
    }

    [Fact]
    public void A_replay_cut_short_plays_to_where_it_ends_and_says_it_is_incomplete()
    {
        string path = Record("whole.streplay", 600);
        var bytes = File.ReadAllBytes(path);
        string cut = Path.Combine(_dir, "cut.streplay");
        // Cuts at two thirds of the bytes, wherever that falls. Frames are not spread evenly over
        // the bytes, hence the wide range accepted below.
        File.WriteAllBytes(cut, bytes[..(bytes.Length * 2 / 3)]);
        var (p, difference) = Replay(cut);
        Assert.True(difference is null, difference);
        Assert.False(p.file.complete);
        Assert.InRange(p.frame, 120, 599);
        Assert.True(p.digestsCompared >= 2);
    }

    [Fact]
    public void Recording_the_town_keeps_its_steady_frames_free_of_garbage()
    {
        GameContent.RegisterAll();
        SchoolTown.Tests.SteadyFrames.AssertScenarioAllocatesNothing(() =>
        {
            using var host = new HeadlessHost();
            Replays.StartRecording([new("scene", SchoolSceneDayMobile.Name)]);
            host.LoadScene(SchoolSceneDayMobile.Name);
            // The first 30 frames run before the count is taken, so loading and first-use
            // allocations stay out of it.
            host.Step(30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The pointer moving, so input is written too, over several digests and blocks.
            for (int i = 0; i < 200; i++)
            {
                Input.mousePosition = new Vector3(300 + i, 200, 0);
                Input.SetMouseDelta(new Vector2(1, 0));
                host.Step();
            }
            host.Step(300);
            // The counter covers this thread alone, and is read before the assertion so that
            // nothing the assertion does is counted.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // 30 + 200 + 300 frames were stepped; this proves that recording was really going on
            // while allocations were measured.
            Assert.True(Replays.recordedFrames >= 530);
            return allocated;
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F8_or_the_pause_menu_saves_the_game_so_far_as_a_replay_that_plays_back_and_says_where(bool byKey)
    {
        GameContent.RegisterAll();
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Sends saved replays into the test's folder. The variable belongs to the whole process,
        // so the finally block must put the old value back even when an assertion fails.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
        try
        {
            string? saved;
            using (var host = new HeadlessHost())
            {
                Replays.StartRecording([new("scene", SchoolSceneDayMobile.Name)]);
                host.LoadScene(SchoolSceneDayMobile.Name);
                Script(host, 400);
                if (byKey) host.PressKey(Replays.SaveKey);
                else
                {
                    // The pause menu's button, clicked during a frame: the save waits for the next frame to begin.
                    host.PressKey(KeyCode.Escape);
                    Assert.True(host.Click("ButtonReplay"));
                    host.Step(2);
                }
                Assert.StartsWith("Replay saved: ", Replays.notice);
                saved = Replays.notice["Replay saved: ".Length..];
                Assert.Equal(saved, Replays.lastSaved);
                // A crash saves the same way, beside it, named as a crash's.
                var crash = Replays.SaveOnCrash();
                Assert.EndsWith("-crash.streplay", crash);
                Assert.True(ReplayFile.Read(crash!).complete);
            }
            Assert.StartsWith(Path.Combine(_dir, "schooltown", "replays"), saved);
            var (p, difference) = Replay(saved);
            Assert.True(difference is null, difference);
            // The frame the key went down in is the first not in the file; the menu took a few frames more.
            if (byKey) Assert.Equal(400, p.frame);
            else Assert.InRange(p.frame, 402, 406);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        }
    }

    [Fact]
    public void Each_kind_of_bad_file_is_one_line()
    {
        string path = Record("good.streplay", 130);
        var good = File.ReadAllBytes(path);
        var cases = new List<(string name, byte[] bytes, string expected)>
        {
            ("empty.streplay", [], "is not a SchoolTown replay"),
            ("text.streplay", "hello, this is not a replay"u8.ToArray(), "is not a SchoolTown replay"),
            ("format.streplay", WithByte(good, 8, 9), "is a replay of another format (9)"),
            ("version.streplay", OtherBuild(good), "was recorded by SchoolTown 0.0.1; this is"),
            ("edited.streplay", WithByte(good, good.Length - 40, (byte)(good[^40] ^ 0x10)), "is damaged"),
            ("start.streplay", WithByte(good, 14, (byte)(good[14] ^ 1)), "is damaged"),
            ("packed.streplay", WithFirstBlockGarbled(good), "is damaged: its frames do not unpack"),
        };
        foreach (var (name, bytes, expected) in cases)
        {
            string file = Path.Combine(_dir, name);
            File.WriteAllBytes(file, bytes);
            var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(file));
            Assert.Contains(expected, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        var missing = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(Path.Combine(_dir, "none.streplay")));
        Assert.Contains("does not exist", missing.Message);
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay intact for the other cases.
    /// </summary>
    private static byte[] WithByte(byte[] b, int at, byte value)
    {
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }

    // The first block of frames garbled and its check made to match: only unpacking can find it.
    private static byte[] WithFirstBlockGarbled(byte[] b)
    {
        // The walk follows the layout: the format number at byte 8, then the start block's length,
        // its bytes and a 4-byte check, then the marker F and the first frame block in the same
        // length, bytes, check order.
        int at = 9;
        int header = ReadVar(b, ref at);
        at += header + 4;
        Assert.Equal((byte)'F', b[at++]);
        int length = ReadVar(b, ref at);
        var c = (byte[])b.Clone();
        for (int i = 0; i < length; i++) c[at + i] = 0xFF;
        BitConverter.TryWriteBytes(c.AsSpan(at + length, 4), Crc(c.AsSpan(at, length)));
        return c;
    }

    /// <summary>
    /// Reads a length stored seven bits to a byte, lowest first, where a set high bit means more
    /// follow, and leaves the position just past it. The bytes AC 02 give 44 + (2 &lt;&lt; 7) =
    /// 300.
    /// </summary>
    private static int ReadVar(byte[] b, ref int at)
    {
        int value = 0, shift = 0;
        while (true)
        {
            byte x = b[at++];
            value |= (x & 0x7F) << shift;
            shift += 7;
            if (x < 0x80) return value;
        }
    }

    // The start block rewritten as another build would write it, its check made to match: a sound file, of another version.
    private static byte[] OtherBuild(byte[] b)
    {
        int at = 9, length = 0, shift = 0;
        while (true)
        {
            byte x = b[at++];
            length |= (x & 0x7F) << shift;
            shift += 7;
            if (x < 0x80) break;
        }
        var header = b.AsSpan(at, length).ToArray();
        var version = System.Text.Encoding.UTF8.GetBytes(AppVersion.current);
        int i = header.AsSpan().IndexOf(version);
        // The replacement must be as long as the version it overwrites, or the block's length and
        // all that follows would shift. A version that is not five bytes long therefore fails
        // here.
        Assert.True(i > 0 && version.Length == 5);
        "0.0.1"u8.CopyTo(header.AsSpan(i));
        var c = (byte[])b.Clone();
        header.CopyTo(c, at);
        BitConverter.TryWriteBytes(c.AsSpan(at + length, 4), Crc(header));
        return c;
    }

    /// <summary>
    /// The common reflected CRC-32, bit by bit: starts from all ones and is inverted at the end, so
    /// "123456789" gives CBF43926. It must agree with the reader's check, or the rebuilt files
    /// would be refused as damaged before reaching the error under test.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte x in bytes)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
