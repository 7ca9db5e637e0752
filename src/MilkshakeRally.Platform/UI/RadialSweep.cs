namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The pie of a radially filled image as angles in screen degrees: 0 points up, 90 right, 180 down,
/// 270 left, growing clockwise as seen on screen. <see cref="SweepDegrees"/> is negative for an
/// anticlockwise fill. (Raylib's circle angles are these minus 90.)
/// </summary>
public readonly record struct RadialSweep(float StartDegrees, float SweepDegrees)
{
    public float EndDegrees => StartDegrees + SweepDegrees;
}
