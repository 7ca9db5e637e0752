namespace MilkshakeRally.Platform.Physics;

/// <summary>Which parts of a character mover's capsule touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>The side of the capsule: a wall or the face of a step.</summary>
    Sides = 1,

    /// <summary>The top of the capsule: a ceiling.</summary>
    Above = 2,

    /// <summary>The bottom of the capsule: the ground.</summary>
    Below = 4,
}
