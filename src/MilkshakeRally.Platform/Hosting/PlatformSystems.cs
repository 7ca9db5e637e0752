using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Threading;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Hosting;

/// <summary>
/// Creates the platform's systems for an engine and registers them in their fixed order: what is drawn
/// (the world, the diagnostic lines), physics, UI, audio, ads, the main-thread queue. Each frame runs their
/// early steps in that order and gives input to the last ones first (the ad overlay over the UI over the world).
/// </summary>
public static class PlatformSystems
{
    public static Engine Register(Engine engine)
    {
        engine.Register(new GraphicsWorld());
        engine.Register(new DebugLines());
        engine.Register(new PhysicsWorld(engine));
        engine.Register(new UiSystem(engine));
        engine.Register(new AudioSystem(engine.Log));
        engine.Register(new AdServices(engine.Log, engine.App, engine.Store.Folder, engine.Random.Seed,
            folderNotWritable: engine.Store.NotSavingReason));
        engine.Register(new MainThreadQueue(engine.Log));
        return engine;
    }
}
