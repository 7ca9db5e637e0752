using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Keeps the camera behind the player: one framing before the race, another during it.</summary>
public sealed class CameraFollow : Component
{
    public AnchorPoint? target;
    public Vector3 initialOffset;
    public Vector3 targetOffset;
    public float YOffset = -2f;
    public bool isFollow = false;
    public float smoothSpeed = 0.1f;

    protected override void OnAfterFrame()
    {
        if (target is null || !isFollow) return;
        var p = target.Position;
        bool raceOn = GameController.instance is { isRaceStarted: true };
        var o = raceOn ? targetOffset : initialOffset;
        var wanted = new Vector3(p.X + o.X, p.Y - YOffset + o.Y, p.Z + o.Z);
        Anchor.Position = SphericalLerp(Anchor.Position, wanted, Math.Clamp(smoothSpeed, 0f, 1f));
        LookAt(new Vector3(p.X, p.Y - YOffset, p.Z));
    }

    /// <summary>Turns the camera so its forward points at <paramref name="point"/>, world up as up.</summary>
    private void LookAt(Vector3 point)
    {
        var forward = point - Anchor.Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Anchor.Rotation = EulerAngles.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>
    /// Turns <paramref name="from"/>'s direction toward <paramref name="to"/>'s by <paramref name="t"/> of the
    /// angle between them, and moves its length by <paramref name="t"/> of the difference (both from the origin).
    /// </summary>
    public static Vector3 SphericalLerp(Vector3 from, Vector3 to, float t)
    {
        float lenA = from.Length();
        float lenB = to.Length();
        if (lenA < 1e-6f || lenB < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / lenA;
        var b = to / lenB;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-5f) dir = Vector3.Normalize(Vector3.Lerp(a, b, t));
        else
        {
            // Axis of the turn; for opposite directions any perpendicular axis will do.
            var axis = Vector3.Cross(a, b);
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(a, Vector3.UnitX);
                if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(a, Vector3.UnitY);
            }
            dir = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        return dir * (lenA + (lenB - lenA) * t);
    }
}
