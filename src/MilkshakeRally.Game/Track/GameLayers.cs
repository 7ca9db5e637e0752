using System.Runtime.CompilerServices;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Track;

/// <summary>
/// The game's layers: the track surfaces the racers read with their probes, the racers and the scenery.
/// Code that runs every frame compares these indices; the names are registered with the platform
/// before any game code runs, for scene building, masks by name and logs.
/// </summary>
public static class GameLayers
{
    public const int Default = Layers.Default;
    public const int Road = 1;
    public const int Ramp = 2;
    public const int Stairs = 3;
    public const int Blocker = 4;
    public const int Stone = 5;
    public const int Bridge = 6;
    public const int Sea = 7;
    public const int Sand = 8;
    public const int Ice = 9;
    public const int Railway = 10;
    public const int Racer = 11;
    public const int Scenery = 12;

    /// <summary>Index meaning "the probe hit nothing".</summary>
    public const int None = -1;

    /// <summary>Names the game's layers; runs before any game code and may be called again harmlessly.</summary>
#pragma warning disable CA2255 // the names must be known before any scene is built or any mask is read by name
    [ModuleInitializer]
#pragma warning restore CA2255
    public static void Register()
    {
        Layers.Register(Road, "Road");
        Layers.Register(Ramp, "Ramp");
        Layers.Register(Stairs, "Stairs");
        Layers.Register(Blocker, "Blocker");
        Layers.Register(Stone, "Stone");
        Layers.Register(Bridge, "Bridge");
        Layers.Register(Sea, "Sea");
        Layers.Register(Sand, "Sand");
        Layers.Register(Ice, "Ice");
        Layers.Register(Railway, "railway");
        Layers.Register(Racer, "Racer");
        Layers.Register(Scenery, "Scenery");
    }

    /// <summary>The layer of what a probe hit, or <see cref="None"/> for a miss.</summary>
    public static int Of(in Platform.Physics.RayHit hit) => hit.Collider is { } c ? c.Object.Layer : None;
}
