using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Demo;

/// <summary>Turns its object about the y axis and bobs it up and down.</summary>
internal sealed class DemoSpinner : Component
{
    public float DegreesPerSecond = 45f;
    public float BobHeight = 0.25f;

    private Vector3 _home;

    protected override void OnFirstFrame() => _home = Anchor.LocalPosition;

    protected override void OnFrame()
    {
        var angle = Time.GameTime * DegreesPerSecond * (MathF.PI / 180f);
        Anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        Anchor.LocalPosition = _home + new Vector3(0, MathF.Sin(Time.GameTime * 2f) * BobHeight, 0);
        // What the racers' probes look like with F3: one ahead, one down.
        DebugLines.AddRay(Anchor.Position, Anchor.Forward * 3f, Color4.Red);
        DebugLines.AddRay(Anchor.Position, new Vector3(0, -Anchor.Position.Y, 0), Color4.Green);
    }
}
