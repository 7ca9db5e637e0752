using System.Numerics;

namespace MilkshakeRally.Platform.Animation;

/// <summary>A value a track reaches at a time (seconds from the clip's start).</summary>
public readonly record struct MotionKey(float Time, Vector3 Value);
