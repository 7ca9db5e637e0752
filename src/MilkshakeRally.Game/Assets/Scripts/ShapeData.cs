namespace MilkshakeRally.Game;

/// <summary>The segment templates made for one shape. Found by position (entry v is shape v), not by <see cref="shape"/>.</summary>
public struct ShapeData
{
    /// <summary>A label for whoever fills the scene data; never read by the game.</summary>
    public Shape shape;

    /// <summary>Templates of terrain that suits the shape; one is picked at random per segment.</summary>
    public SurfacePrefabData[] surfacePrefabs;
}
