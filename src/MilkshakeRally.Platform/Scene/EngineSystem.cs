namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// A system the host creates and registers with an <see cref="Engine"/> (physics, UI, audio, ads, the main-thread
/// queue). The engine knows systems only through these steps, run in registration order each frame, except
/// input: systems registered later are drawn over the earlier ones, so they see the frame's input first.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Before the clock advances: a system may hold game time here.</summary>
    protected internal virtual void BeforeClock(Engine engine) { }

    /// <summary>Early in the frame, after the clock: devices, SDK notices, work handed over from other threads.</summary>
    protected internal virtual void BeginFrame(Engine engine) { }

    /// <summary>Reads this frame's input; true when it took every press, so that nothing under it gets them.</summary>
    protected internal virtual bool TakeInput(Engine engine, InputState input) => false;

    /// <summary>The frame's simulation step, before the components' per-frame steps.</summary>
    protected internal virtual void Step(Engine engine, float frameTime) { }
}
