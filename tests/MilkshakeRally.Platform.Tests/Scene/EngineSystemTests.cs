/*
 * Checks the order in which an Engine calls its registered systems, and how they are found by
 * type. Recorder systems write each callback into one shared journal, so a single frame gives one
 * list that shows the order across systems. Each phase runs for all systems before the next
 * begins. Clock, begin and step follow the order of registration, while input goes the other way
 * and stops at a system that keeps it.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Threading;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Tests.Scene;

public class EngineSystemTests
{
    private class Recorder(string name, List<string> journal, bool takesInput = false) : EngineSystem
    {
        protected internal override void BeforeClock(Engine engine) => journal.Add($"{name}.clock");
        protected internal override void BeginFrame(Engine engine) => journal.Add($"{name}.begin");

        protected internal override bool TakeInput(Engine engine, InputState input)
        {
            // Notes what this system could still see of the key when its turn came, so a dash
            // after an earlier system's turn means the input was kept.
            journal.Add($"{name}.input:{(input.IsPressed(Key.Space) ? "space" : "-")}");
            return takesInput;
        }

        protected internal override void Step(Engine engine, float frameTime) => journal.Add($"{name}.step");
    }

    /// <summary>
    /// The two recorders need types of their own, because the engine accepts only one system of
    /// each type.
    /// </summary>
    private sealed class Below(List<string> journal) : Recorder("below", journal);

    private sealed class Above(List<string> journal) : Recorder("above", journal, takesInput: true);

    private sealed class Other : EngineSystem;

    [Fact]
    public void Systems_run_in_registration_order_and_the_last_registered_sees_input_first_and_can_keep_it()
    {
        var journal = new List<string>();
        var engine = new Engine();
        engine.Register(new Below(journal));
        engine.Register(new Above(journal));
        // Tapped before the frame runs, so the press is there when the input phase starts. Above
        // keeps it, and Below is still called but sees nothing.
        engine.Input.Tap(Key.Space);
        engine.RunFrame(1 / 60.0);

        Assert.Equal(new[]
        {
            "below.clock", "above.clock", "below.begin", "above.begin",
            "above.input:space", "below.input:-", "below.step", "above.step",
        }, journal);
        // A new instance of a type already registered is refused, even though it is a different
        // object.
        Assert.Throws<InvalidOperationException>(() => engine.Register(new Below(journal)));
        Assert.Null(engine.FindSystem<Other>());
        // The two lookups differ for a missing system: FindSystem gives null, while GetSystem
        // throws and names the type.
        var e = Assert.Throws<InvalidOperationException>(() => engine.GetSystem<Other>());
        Assert.Contains("No Other is registered", e.Message);
    }

    [Fact]
    public void The_hosts_register_the_platform_systems_in_their_fixed_order()
    {
        using var host = new HeadlessHost();
        var order = host.Engine.Systems.Select(s => s.GetType()).ToArray();
        // Compares the whole list, so adding, removing or moving a platform system fails here
        // until the expected order is changed with it.
        Assert.Equal(new[]
        {
            typeof(GraphicsWorld), typeof(DebugLines), typeof(PhysicsWorld), typeof(UiSystem),
            typeof(AudioSystem), typeof(AdServices), typeof(MainThreadQueue),
        }, order);
        // The engine's shortcut property and the lookup by type must lead to the same instance, or
        // callers would work on two separate worlds.
        Assert.Same(host.Engine.Physics, host.Engine.GetSystem<PhysicsWorld>());
    }
}
