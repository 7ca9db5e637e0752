using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// Lines drawn into the world for diagnostics (the racers' probes). Kept in a fixed ring so adding
/// lines every frame allocates nothing; drawn by the window host only while <see cref="Enabled"/>.
/// </summary>
[Shared]
public sealed class DebugLines : EngineSystem
{
    protected internal override void BeginFrame(Engine engine) => BeginFrame(engine.Time.UnscaledFrameTime);

    public const int Capacity = 4096;

    private readonly DebugLine[] _lines = new DebugLine[Capacity];
    private int _count;

    /// <summary>Whether the host draws them (F3). Lines are collected either way so toggling shows them at once.</summary>
    public bool Enabled { get; set; }

    public int Count => _count;

    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, _count);

    /// <summary>Adds a line from <paramref name="from"/> to <paramref name="to"/> shown for <paramref name="seconds"/> (0: this frame).</summary>
    public void Add(Vector3 from, Vector3 to, Color4 color, float seconds = 0f)
    {
        if (_count == Capacity) return; // full: drop rather than grow
        _lines[_count++] = new DebugLine(from, to, color, seconds);
    }

    /// <summary>Ray form: from <paramref name="origin"/> along <paramref name="direction"/> (its length is the line's).</summary>
    public void AddRay(Vector3 origin, Vector3 direction, Color4 color, float seconds = 0f) =>
        Add(origin, origin + direction, color, seconds);

    /// <summary>Ages the lines drawn last frame; those whose time is up are dropped.</summary>
    internal void BeginFrame(float realSeconds)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var l = _lines[i];
            float left = l.SecondsLeft - realSeconds;
            if (left > 0) _lines[kept++] = l with { SecondsLeft = left };
        }
        _count = kept;
    }

    public void Clear() => _count = 0;
}

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color4 Color, float SecondsLeft);
