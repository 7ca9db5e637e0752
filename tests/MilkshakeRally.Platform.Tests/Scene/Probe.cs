/*
 * Records each lifecycle hook as "label.hook" in a journal that several probes can share, so the
 * order between components can be read from one list.
 */
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Scene;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";
    public Action<Probe>? OnFrameAction;
    public Action<Probe>? OnFirstFrameAction;

    protected internal override void OnCreated() => Journal.Add($"{Label}.created");
    protected internal override void OnEnabled() => Journal.Add($"{Label}.enabled");
    protected internal override void OnFirstFrame()
    {
        Journal.Add($"{Label}.first");
        OnFirstFrameAction?.Invoke(this);
    }
    protected internal override void OnFrame()
    {
        // The entry is written before the callback runs, so it stays when the callback throws, and
        // whatever the callback causes is listed after it.
        Journal.Add($"{Label}.frame");
        OnFrameAction?.Invoke(this);
    }
    protected internal override void OnAfterFrame() => Journal.Add($"{Label}.after");
    protected internal override void OnDisabled() => Journal.Add($"{Label}.disabled");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroyed");
}
