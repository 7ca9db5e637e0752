using System.Runtime.CompilerServices;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Physics;

/// <summary>The layer names these tests build with, as a game would register its own.</summary>
internal static class TestLayers
{
#pragma warning disable CA2255 // names first, before any test builds a scene
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Layers.Register(1, "Road");
        Layers.Register(2, "Ramp");
        Layers.Register(3, "Stairs");
        Layers.Register(4, "Blocker");
        Layers.Register(5, "Stone");
        Layers.Register(9, "Ice");
        Layers.Register(11, "Racer");
    }
}
