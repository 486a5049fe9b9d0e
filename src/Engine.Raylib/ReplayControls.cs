using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Watching a replay in the window: Space pauses and plays, Right steps one frame while paused, Up and Down play
/// faster and slower (up to 16 times). The keys are read from the keyboard itself, never through the game's input,
/// which holds the recorded game's. A line along the bottom says where the replay is.
/// </summary>
internal sealed class ReplayControls(Replayer replay, Overlays overlays, long skipTo)
{
    private bool _paused;
    private bool _step;
    private int _speed = 1;
    private double _owed;
    private string _line = "";
    private long _lineFrame = -1;
    private int _lineSpeed;
    private bool _linePaused, _lineDone;

    /// <summary>How many recorded frames to run before this picture: 0 while paused or done.</summary>
    public int FramesThisDraw(double wallSeconds)
    {
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Right)) { _paused = true; _step = true; }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Up)) _speed = Math.Min(16, _speed * 2);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Down)) _speed = Math.Max(1, _speed / 2);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F1)) overlays.showBindings = !overlays.showBindings;
        if (replay.finished || replay.difference is not null) return 0;
        // The part before the last minutes runs without being drawn, a good many frames a picture.
        if (replay.frame < skipTo) return (int)Math.Min(skipTo - replay.frame, 240);
        if (_paused)
        {
            if (!_step) return 0;
            _step = false;
            return 1;
        }
        // Recorded time, at the chosen pace, against the time the window takes: the replay keeps the game's speed.
        _owed = Math.Min(_owed + wallSeconds * _speed, 0.5 * _speed);
        int n = 0;
        while (n < 64 && _owed > 0)
        {
            _owed -= Math.Max(replay.delta, 1e-3f);
            n++;
        }
        return n;
    }

    public void Paint(UiPainter painter)
    {
        bool done = replay.finished || replay.difference is not null;
        if (replay.frame != _lineFrame || _speed != _lineSpeed || _paused != _linePaused || done != _lineDone)
        {
            _lineFrame = replay.frame;
            _lineSpeed = _speed;
            _linePaused = _paused;
            _lineDone = done;
            string state = replay.difference is not null ? "differs: " + replay.difference
                : replay.finished ? "ended" : _paused ? "paused" : $"x{_speed}";
            _line = $"Replay  frame {replay.frame}  {state}   (F1 keys)";
        }
        painter.PaintText(_line, new Rect(10, Screen.height - 34, Screen.width - 20, 24), 18, TextAnchor.MiddleLeft, Color.white, true);
    }
}
