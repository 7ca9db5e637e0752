namespace MilkshakeRally.Game;

/// <summary>Marker for the game assembly (scene data and scripts live beside it).</summary>
public static class GameAssembly
{
}
