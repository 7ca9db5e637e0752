using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Threading;

/// <summary>
/// The hand-off to the main thread: any thread may <see cref="Post"/> work, and the engine runs it in order
/// early in its next frame (<see cref="Drain"/>). Work posted while a drain runs waits for the next one.
/// </summary>
[Shared]
public sealed class MainThreadQueue : EngineSystem
{
    protected internal override void BeginFrame(Engine engine) => Drain();

    private readonly DebugLog _log;
    private readonly Lock _gate = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public MainThreadQueue(DebugLog log) => _log = log;

    /// <summary>True on the thread that drains the queue (the thread that made it, until the first drain).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Work waiting for the next drain.</summary>
    public int Count
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>Queues <paramref name="work"/> for the main thread; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _pending.Add(work);
    }

    /// <summary>Runs the work posted so far, in order, on the calling thread. A failing item is logged and
    /// the rest still run.</summary>
    public void Drain()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                try { _running[i](); }
                catch (Exception e) { _log.Error($"Work handed to the main thread failed: {e}"); }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}
