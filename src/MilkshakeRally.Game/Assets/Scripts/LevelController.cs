/*
 * Stores the straight-line distance between the start and finish anchors in totalDistance on the
 * first frame. The value is a snapshot: anchors moved later change it only when
 * CalculateTotalDistance runs again.
 */
using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Describes a hand-built level and measures it once.</summary>
public sealed class LevelController : Component
{
    public List<int> allowShapes = new();
    public AnchorPoint startingPoint;
    public AnchorPoint yellowStartingPoint;
    public AnchorPoint greenStartingPoint;
    public AnchorPoint redStartingPoint;
    public AnchorPoint finishPoint;
    public float totalDistance = 0;

    protected override void OnFirstFrame() => CalculateTotalDistance();

    public void CalculateTotalDistance() =>
        totalDistance = Vector3.Distance(startingPoint.Position, finishPoint.Position);
}
