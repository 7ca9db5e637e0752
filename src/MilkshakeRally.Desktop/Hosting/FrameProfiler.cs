using System.Diagnostics;
using System.Globalization;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// --profile: times every frame, counts draws and bytes allocated on the game thread, and prints frame-time
/// percentiles at the end. In the window only frames that draw the world count towards the times (not the
/// splash screen), headless every frame. The first <see cref="WarmUpFrames"/> frames (loading, first uploads)
/// do not count towards the steady allocation figure, and neither do the <see cref="SettleFrames"/> frames from
/// each scene load or track build on (a new track every level: its parts cloned, its meshes uploaded, its still
/// parts merged once they have stood still): those are counted apart.
/// </summary>
internal sealed class FrameProfiler
{
    public const int WarmUpFrames = 120;

    /// <summary>Frames from a scene load or a track build that count as the build: the load itself, then long enough for the still
    /// parts to be merged into batches (<see cref="Rendering.StaticBatcher.StillFrames"/>) and a margin.</summary>
    public const int SettleFrames = Rendering.StaticBatcher.StillFrames + 15;
    private const int DefaultCapacity = 1 << 16;

    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    private int _count;
    private long _frames;
    private long _start;
    private long _draws;
    private long _allocatedAtWarmUp = -1;
    private long _allocatedAtEnd;
    private long _worldFrames;
    private TimeSpan _cpuAtStart;
    private TimeSpan _timedCpu;
    private long _settleUntil = -1;
    private int _tracksBuilt;
    private int _settlingFrames;
    private long _settlingBytes;

    /// <summary>Milliseconds from process start to the end of the first frame; set by the window host.</summary>
    public double? FirstFrameMs { get; set; }

    /// <param name="frames">Frames the run will have, when known (sizes the buffers).</param>
    /// <param name="engine">The engine whose scene loads and track builds start a build (see <see cref="SettleFrames"/>).</param>
    public FrameProfiler(long? frames, Platform.Scene.Engine? engine = null)
    {
        _bytes = new long[(_ticks = new long[(int)Math.Clamp(frames ?? DefaultCapacity, 1, DefaultCapacity)]).Length];
        if (engine is not null) engine.SceneLoaded += _ => _settleUntil = _frames + SettleFrames;
    }

    public void BeginFrame()
    {
        _cpuAtStart = Environment.CpuUsage.TotalTime;
        _start = Stopwatch.GetTimestamp();
    }

    /// <param name="draws">Mesh draws of the frame.</param>
    /// <param name="timed">Whether the frame's time counts towards the percentiles.</param>
    public void EndFrame(int draws, bool timed = true)
    {
        long elapsed = Stopwatch.GetTimestamp() - _start;
        // Every thread of the process: a software GL fills the pixels on threads of its own.
        if (timed) _timedCpu += Environment.CpuUsage.TotalTime - _cpuAtStart;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (Game.GameController.instance is { } gc && gc.TracksBuilt != _tracksBuilt)
        {
            _tracksBuilt = gc.TracksBuilt;
            _settleUntil = _frames + SettleFrames;
        }
        if (timed && _count < _ticks.Length)
        {
            if (_frames < _settleUntil)
            {
                _settlingFrames++;
                _settlingBytes += now - _lastAllocated;
                _bytes[_count] = -1; // not a steady frame
            }
            else _bytes[_count] = now - _lastAllocated;
            _ticks[_count++] = elapsed;
        }
        _lastAllocated = now;
        if (timed) _worldFrames++;
        _frames++;
        _draws += draws;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_frames == WarmUpFrames) _allocatedAtWarmUp = allocated;
        _allocatedAtEnd = allocated;
    }

    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        if (FirstFrameMs is { } first) output.WriteLine(string.Format(c, "profile: first frame drawn {0:F0} ms after process start", first));
        if (_count == 0)
        {
            output.WriteLine($"profile: {_frames} frames, none timed");
            return;
        }
        var sorted = _ticks.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double Ms(double q) => sorted[Math.Min(_count - 1, (int)Math.Ceiling(q * _count) - 1)] * 1000.0 / Stopwatch.Frequency;
        output.WriteLine(string.Format(c, "profile: {0} frames ({1} timed), frame time p50 {2:F3} ms, p95 {3:F3} ms, p99 {4:F3} ms, max {5:F3} ms",
            _frames, _worldFrames, Ms(0.50), Ms(0.95), Ms(0.99), Ms(1.0)));
        string overall = _allocatedAtWarmUp < 0 || _frames <= WarmUpFrames
            ? $"(fewer than {WarmUpFrames + 1} frames: no steady figure)"
            : string.Format(c, "{0:F1} B per frame over frames {1}–{2}",
                (double)(_allocatedAtEnd - _allocatedAtWarmUp) / (_frames - WarmUpFrames), WarmUpFrames + 1, _frames);
        var bytes = Array.FindAll(_bytes.AsSpan(0, _count).ToArray(), static b => b >= 0);
        Array.Sort(bytes);
        int steady = bytes.Length;
        int allocating = steady - (Array.LastIndexOf(bytes, 0L) + 1);
        output.WriteLine(string.Format(c, "profile: CPU per timed frame {0:F2} ms (all threads)", _timedCpu.TotalMilliseconds / _worldFrames));
        output.WriteLine(steady == 0
            ? string.Format(c, "profile: {0:F1} draws per timed frame; no steady timed frame", (double)_draws / _count)
            : string.Format(c, "profile: {0:F1} draws per timed frame; bytes allocated per steady timed frame p50 {1}, p99 {2}; {3} of {4} steady timed frames allocated",
                (double)_draws / _count, bytes[(steady - 1) / 2], bytes[Math.Min(steady - 1, (int)Math.Ceiling(0.99 * steady) - 1)], allocating, steady));
        if (_settlingFrames > 0)
            output.WriteLine(string.Format(c, "profile: {0} timed frames within {1} of a scene load or track build (level builds) left out of that, {2:F0} B each on average",
                _settlingFrames, SettleFrames, (double)_settlingBytes / _settlingFrames));
        output.WriteLine(string.Format(c, "profile: allocated overall {0}", overall));
    }
}
