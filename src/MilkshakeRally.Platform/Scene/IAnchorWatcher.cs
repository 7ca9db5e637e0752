namespace MilkshakeRally.Platform.Scene;

/// <summary>Told of every change of an anchor it watches (or of that anchor's ancestors); physics keeps its broadphase current with it.</summary>
internal interface IAnchorWatcher
{
    void OnAnchorMoved();
}
