using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Tests;

/// <summary>
/// The game scene on a headless host, with an in-memory store unless one is given. <c>beforeLoad</c> runs on
/// the host before the scene loads (to put in objects that outlive scenes, such as the ad objects).
/// </summary>
internal sealed class GameSceneFixture : IDisposable
{
    /// <param name="expectErrors">The test provokes error lines on purpose; otherwise any error line fails it.</param>
    public GameSceneFixture(KeyValueStore? store = null, int seed = 1, Action<GameController>? beforeStart = null,
        Action<HeadlessHost>? beforeLoad = null, bool expectErrors = false, Platform.Services.AppServices? app = null,
        Platform.Services.CapturedLog? log = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Store = store,
            Seed = seed,
            ExpectErrors = expectErrors,
            App = app,
            Log = log is null ? null : new Platform.Services.DebugLog(log),
        });
        GameScene.Register(Host.Engine.Catalog);
        beforeLoad?.Invoke(Host);
        Host.Load(GameScene.BuildIndex);
        Controller = GameController.instance ?? throw new InvalidOperationException("No game controller registered.");
        beforeStart?.Invoke(Controller);
        Host.Step(); // start-up runs before the first frame
    }

    public HeadlessHost Host { get; }

    public GameController Controller { get; }

    public KeyValueStore Store => Host.Engine.Store;

    public float GameTime => Host.Engine.Time.GameTime;

    /// <summary>Taps to start and returns the game time of the tap.</summary>
    public float Tap()
    {
        Assert.True(Host.Click(ControlNames.TapToStart), "the tap-to-start control did not take the click");
        return GameTime;
    }

    public void Dispose() => Host.Dispose();
}
