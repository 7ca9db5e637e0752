namespace MilkshakeRally.Platform.Animation;

/// <summary>What a <see cref="MotionTrack"/> moves, always relative to the pose the object had when its animator started.</summary>
public enum MotionProperty
{
    /// <summary>Multiplies the resting local scale per axis (1, 1, 1 leaves it).</summary>
    Scale,
    /// <summary>Euler angles in degrees turned on top of the resting local rotation.</summary>
    Rotation,
    /// <summary>Added to the resting local position.</summary>
    Offset,
}
