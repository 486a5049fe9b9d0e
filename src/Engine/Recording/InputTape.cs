using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// What the devices reported to <see cref="Input"/> and the pad, as it is reported: keys and buttons that change,
/// taps, the pointer, the wheel, the sticks, the touches and the window's size. Whoever reports (the window's
/// devices, a test, a bot) is heard alike. Only changes are kept, so a still frame costs nothing.
/// </summary>
internal static class InputTape
{
    // The events of one frame, each a number whose low four bits say what it is.
    internal const int OpEnd = 0, OpKeyDown = 1, OpKeyUp = 2, OpKeyTap = 3, OpPadDown = 4, OpPadUp = 5, OpPadTap = 6,
        OpPointer = 7, OpPointerTravel = 8, OpWheel = 9, OpAxis = 10, OpTouches = 11, OpPad = 12, OpScreen = 13, OpMousePresent = 14;

    /// <summary>Whether device reports are being kept.</summary>
    internal static bool capturing;

    // Reported since the frame before began; becomes the frame's when it begins.
    private static readonly ByteBuffer s_pending = new(1024);
    /// <summary>The events of the frame whose input began last, ended by <see cref="OpEnd"/>'s absence (the writer adds it).</summary>
    internal static readonly ByteBuffer frameEvents = new(1024);

    // What was last kept of the values reported as a state rather than as changes.
    private static Vector3 s_pointer;
    private static bool s_mousePresent = true;
    private static bool s_padConnected;
    private static Vector2 s_left, s_right;
    private static readonly Touch[] s_touches = new Touch[10];
    private static int s_touchCount;
    private static int s_width, s_height;
    private static bool s_full;

    /// <summary>Starts keeping reports; the values the devices hold now are the ones a replay starts from.</summary>
    internal static void Begin()
    {
        s_pending.Clear();
        frameEvents.Clear();
        s_pointer = Input.mousePosition;
        s_mousePresent = Input.mousePresent;
        s_padConnected = ControlBindings.gamepadConnected;
        (s_left, s_right) = ControlBindings.sticks;
        s_touchCount = 0;
        s_width = Screen.width;
        s_height = Screen.height;
        s_full = Screen.fullScreen;
        capturing = true;
    }

    internal static void End() => capturing = false;

    /// <summary>A key (channel 0) or pad button (channel 1) went down or up, or was tapped, in the device's report.</summary>
    internal static void Latch(int channel, int index, int op)
    {
        int code = channel == 0 ? op : op + (OpPadDown - OpKeyDown);
        s_pending.VarUInt(((ulong)index << 4) | (uint)code);
    }

    internal static void Axis(string name, float value)
    {
        int n = System.Text.Encoding.UTF8.GetByteCount(name);
        s_pending.VarUInt(((ulong)n << 4) | OpAxis);
        Span<byte> utf8 = stackalloc byte[256];
        if (n > utf8.Length) n = utf8.Length;
        System.Text.Encoding.UTF8.GetBytes(name, utf8);
        s_pending.Bytes(utf8[..n]);
        s_pending.Float(value);
    }

    /// <summary>The frame's input begins: what came since the last one becomes this frame's, the pointer's travel and wheel as sums.</summary>
    internal static void Cut(Vector2 travel, Vector2 wheel)
    {
        frameEvents.Clear();
        frameEvents.Bytes(s_pending.span);
        s_pending.Clear();
        var pointer = Input.mousePosition;
        if (pointer != s_pointer)
        {
            s_pointer = pointer;
            frameEvents.VarUInt(OpPointer);
            frameEvents.Float(pointer.X);
            frameEvents.Float(pointer.Y);
            frameEvents.Float(pointer.Z);
        }
        if (travel != Vector2.Zero) Pair(OpPointerTravel, travel);
        if (wheel != Vector2.Zero) Pair(OpWheel, wheel);
        if (Input.mousePresent != s_mousePresent)
        {
            s_mousePresent = Input.mousePresent;
            frameEvents.VarUInt(((ulong)(s_mousePresent ? 1 : 0) << 4) | OpMousePresent);
        }
        var (left, right) = ControlBindings.sticks;
        if (ControlBindings.gamepadConnected != s_padConnected || left != s_left || right != s_right)
        {
            s_padConnected = ControlBindings.gamepadConnected;
            s_left = left;
            s_right = right;
            frameEvents.VarUInt(((ulong)(s_padConnected ? 1 : 0) << 4) | OpPad);
            frameEvents.Float(left.X);
            frameEvents.Float(left.Y);
            frameEvents.Float(right.X);
            frameEvents.Float(right.Y);
        }
        TouchesIfChanged();
    }

    /// <summary>The window's size as the frame runs with it (a resize or full screen changes what the pointer hits).</summary>
    internal static void ScreenIfChanged()
    {
        if (Screen.width == s_width && Screen.height == s_height && Screen.fullScreen == s_full) return;
        s_width = Screen.width;
        s_height = Screen.height;
        s_full = Screen.fullScreen;
        frameEvents.VarUInt(((ulong)(s_full ? 1 : 0) << 4) | OpScreen);
        frameEvents.VarUInt((uint)s_width);
        frameEvents.VarUInt((uint)s_height);
    }

    private static void Pair(int op, Vector2 v)
    {
        frameEvents.VarUInt((uint)op);
        frameEvents.Float(v.X);
        frameEvents.Float(v.Y);
    }

    private static void TouchesIfChanged()
    {
        int n = Input.touchCount;
        bool same = n == s_touchCount;
        for (int i = 0; same && i < n; i++)
        {
            var t = Input.GetTouch(i);
            var k = s_touches[i];
            same = t.fingerId == k.fingerId && t.position == k.position && t.phase == k.phase;
        }
        if (same) return;
        n = Math.Min(n, s_touches.Length);
        s_touchCount = n;
        frameEvents.VarUInt(((ulong)n << 4) | OpTouches);
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            s_touches[i] = t;
            frameEvents.VarInt(t.fingerId);
            frameEvents.Float(t.position.X);
            frameEvents.Float(t.position.Y);
            frameEvents.VarUInt((uint)t.phase);
        }
    }

    /// <summary>
    /// Reports one frame's recorded events to the input again, through the same calls the devices use; the frame's
    /// input then begins from them exactly as it did.
    /// </summary>
    internal static void Play(ref ByteReader r, Touch[] touchScratch)
    {
        while (true)
        {
            ulong e = r.VarUInt();
            int op = (int)(e & 15);
            ulong arg = e >> 4;
            switch (op)
            {
                case OpEnd: return;
                case OpKeyDown: Input.SetKey(Key(arg), true); break;
                case OpKeyUp: Input.SetKey(Key(arg), false); break;
                case OpKeyTap: Input.Tap(Key(arg)); break;
                case OpPadDown: ControlBindings.SetPadButton(Pad(arg), true); break;
                case OpPadUp: ControlBindings.SetPadButton(Pad(arg), false); break;
                case OpPadTap: ControlBindings.TapPad((GamepadButton)Pad(arg)); break;
                case OpPointer: Input.mousePosition = new Vector3(r.Float(), r.Float(), r.Float()); break;
                case OpPointerTravel: Input.SetMouseDelta(new Vector2(r.Float(), r.Float())); break;
                case OpWheel: Input.SetMouseScroll(new Vector2(r.Float(), r.Float())); break;
                case OpMousePresent: Input.mousePresent = arg != 0; break;
                case OpAxis:
                {
                    if (arg > 256) throw new ReplayFormatException("an axis name is too long");
                    var name = System.Text.Encoding.UTF8.GetString(r.Bytes((int)arg));
                    Input.SetAxis(name, r.Float());
                    break;
                }
                case OpPad:
                    ControlBindings.SetPadState(arg != 0, new Vector2(r.Float(), r.Float()), new Vector2(r.Float(), r.Float()));
                    break;
                case OpTouches:
                {
                    if (arg > (ulong)touchScratch.Length) throw new ReplayFormatException("too many touches");
                    int n = (int)arg;
                    for (int i = 0; i < n; i++)
                    {
                        int id = (int)r.VarInt();
                        var pos = new Vector2(r.Float(), r.Float());
                        touchScratch[i] = new Touch { fingerId = id, position = pos, phase = (TouchPhase)r.SmallInt((int)TouchPhase.Canceled) };
                    }
                    Input.SetTouches(new ReadOnlySpan<Touch>(touchScratch, 0, n));
                    break;
                }
                case OpScreen:
                    Screen.fullScreen = arg != 0;
                    Screen.width = r.SmallInt(1 << 16);
                    Screen.height = r.SmallInt(1 << 16);
                    break;
                default: throw new ReplayFormatException("an input event is of an unknown kind");
            }
        }
    }

    private static KeyCode Key(ulong arg) =>
        arg is > 0 and < (ulong)KeyCode.Count ? (KeyCode)arg : throw new ReplayFormatException("a key is out of range");

    private static int Pad(ulong arg) =>
        arg < (ulong)ControlBindings.PadButtonCount ? (int)arg : throw new ReplayFormatException("a pad button is out of range");
}
