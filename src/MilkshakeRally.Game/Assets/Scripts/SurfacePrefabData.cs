using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>One straight piece of track and how far it carries the next piece's anchor.</summary>
public struct SurfacePrefabData
{
    /// <summary>The piece's template; its anchor point is where the piece starts.</summary>
    public SceneObject prefab;

    /// <summary>Rise from this piece's anchor to the next piece's anchor, in world units.</summary>
    public float Ylength;

    /// <summary>Advance along world +z from this piece's anchor to the next piece's anchor.</summary>
    public float Zlength;
}
