using System.Runtime.CompilerServices;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// A static value of the ad code, kept once per engine: the game sees one value for the life of the app,
/// while two games in one process (parallel tests) never share it. It reads and writes the value of the
/// engine that runs the calling thread, so off the main thread it reads as the default and ignores writes.
/// </summary>
internal sealed class PerEngine<T>
{
    private readonly ConditionalWeakTable<Engine, Box> _values = new();

    public T Value
    {
        get => Engine.Current is { } engine && _values.TryGetValue(engine, out var box) ? box.Value : default!;
        set
        {
            if (Engine.Current is { } engine) _values.GetOrCreateValue(engine).Value = value;
        }
    }

    private sealed class Box
    {
        public T Value = default!;
    }
}
