namespace MilkshakeRally.Platform.Physics;

/// <summary>A component told about each collider its object's character mover touches in a move.</summary>
public interface IMoverHitHandler
{
    /// <summary>This object's character mover touched <paramref name="hit"/>.Collider during a move.</summary>
    void OnMoverHit(in MoverHit hit);
}
