using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Spins its object about its own axes, in game time.</summary>
public sealed class RotateEverything : Component
{
    private const float DegToRad = MathF.PI / 180f;

    public float rotationSpeed = 30;
    public float rotateX = 0;
    public float rotateY = 0;
    public float rotateZ = 0;

    protected override void OnFrame()
    {
        float k = rotationSpeed * Time.FrameTime * DegToRad;
        if (k == 0f) return;
        var turn = Quaternion.CreateFromYawPitchRoll(rotateY * k, rotateX * k, rotateZ * k);
        // Post-multiplying turns about the object's own axes.
        Anchor.LocalRotation = Anchor.LocalRotation * turn;
    }
}
