namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The mediation ad SDK's notice thread, one per process like a real SDK's. A caller hands it a batch
/// and waits until the batch has run: the handlers really run off the main thread, yet a frame always
/// ends with its notices handled, so seeded runs repeat.
/// </summary>
internal sealed class NoticeWorker
{
    public static readonly NoticeWorker Shared = new();

    private readonly Lock _callers = new();
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Thread? _thread;
    private Action? _job;

    private NoticeWorker() { }

    /// <summary>The managed id of the notice thread, or 0 before it started.</summary>
    public int ThreadId => _thread?.ManagedThreadId ?? 0;

    /// <summary>Runs <paramref name="job"/> on the notice thread and returns when it has run.</summary>
    public void RunAndWait(Action job)
    {
        if (Environment.CurrentManagedThreadId == ThreadId)
        {
            job();  // a handler that causes a delivery: no thread to wait for
            return;
        }
        lock (_callers)
        {
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Ad notices (simulated)" };
                _thread.Start();
            }
            _job = job;
            _go.Release();
            _done.Wait();
        }
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            try { _job?.Invoke(); }
            catch (Exception) { /* the job logs its own failures; the thread must live on */ }
            _job = null;
            _done.Release();
        }
    }
}
