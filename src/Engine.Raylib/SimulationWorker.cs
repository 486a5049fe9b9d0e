using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Runs the game's frame on a thread of its own while the window's thread hands the previous frame's picture to the
/// driver: the software rasteriser does its vertex work on the thread that draws, so the two would otherwise queue
/// behind each other. The window's thread touches nothing of the scene between <see cref="Start"/> and
/// <see cref="Wait"/>; it draws only what it gathered before.
/// </summary>
public sealed class SimulationWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _go = new(false), _done = new(true);
    private float _delta;
    private bool _quit, _running;
    private Exception? _error;

    /// <summary>False while a replay is paused: the worker only gathers the picture again.</summary>
    public bool simulate = true;

    /// <summary>Run on the worker after each frame of the game (the renderer gathers the next picture there).</summary>
    public Action? afterFrame;

    /// <summary>How long the last frame took on the worker, milliseconds.</summary>
    public double lastMs { get; private set; }
    /// <summary>Bytes the worker has allocated so far (its own count, which the window thread's does not include).</summary>
    public long allocatedBytes { get; private set; }

    public SimulationWorker()
    {
        // The game's frame recurses through object trees and scene builds: the main thread's stack size, not a pool's.
        _thread = new Thread(Loop, 16 * 1024 * 1024) { IsBackground = true, Name = "Simulation" };
        _thread.Start();
    }

    /// <summary>Starts one frame of the game; the caller draws, then waits.</summary>
    public void Start(float realDelta)
    {
        if (_running) throw new InvalidOperationException("The previous frame of the game is still running.");
        _running = true;
        _delta = realDelta;
        _done.Reset();
        _go.Set();
    }

    /// <summary>Waits for the frame started last; what it threw is thrown here, on the window's thread.</summary>
    public void Wait()
    {
        if (!_running) return;
        _done.Wait();
        _running = false;
        if (_error is { } e)
        {
            _error = null;
            ExceptionDispatchInfo.Throw(e);
        }
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            _go.Reset();
            if (_quit) break;
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                if (simulate) Runtime.SimulateFrame(_delta);
                afterFrame?.Invoke();
            }
            catch (Exception e)
            {
                _error = e;
            }
            lastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocatedBytes = GC.GetAllocatedBytesForCurrentThread();
            _done.Set();
        }
        _done.Set();
    }

    public void Dispose()
    {
        try
        {
            Wait();
        }
        finally
        {
            _quit = true;
            _go.Set();
            _thread.Join();
            _go.Dispose();
            _done.Dispose();
        }
    }
}
