/*
 * Derives the camera's place from game time alone, so nothing accumulates and the path is the same
 * at any frame rate.
 */
using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Demo;

/// <summary>Circles the camera slowly around a point, looking at it.</summary>
internal sealed class DemoOrbitCamera : Component
{
    public Vector3 Target = new(0, 1, 0);
    public float Radius = 15f;
    public float Height = 7f;
    public float DegreesPerSecond = 8f;
    public float StartDegrees = 215f;

    protected override void OnFirstFrame() => Place();

    protected override void OnFrame() => Place();

    private void Place()
    {
        // A lap takes 360 / 8 = 45 s; at time 0 the eye is at about (-8.6, 8, -12.3).
        float a = (StartDegrees + Time.GameTime * DegreesPerSecond) * (MathF.PI / 180f);
        var eye = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Anchor.Position = eye;
        Anchor.Rotation = EulerAngles.LookRotation(Target - eye, Vector3.UnitY);
    }
}
