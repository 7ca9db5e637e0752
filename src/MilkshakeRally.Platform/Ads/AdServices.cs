using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The three simulated ad and consent SDKs and the overlay they draw on. The engine makes one and calls
/// <see cref="Update"/> at the start of every frame with the real time; every latency and countdown runs
/// on that clock, never on a wall clock of its own. Randomness comes from a seeded stream of its own.
/// </summary>
[Shared]
public sealed class AdServices : EngineSystem
{
    // A full-screen ad or the consent dialog over the game holds game time, as a phone pauses the app under it.
    protected internal override void BeforeClock(Engine engine)
    {
        // What covers the game stops it: its time and its sound.
        engine.Time.Hold(this, Overlay.BlocksInput);
        engine.FindSystem<AudioSystem>()?.Hold(this, Overlay.BlocksInput);
    }

    protected internal override void BeginFrame(Engine engine)
    {
        Update(engine.Time.RealTime);
        // The interface keeps clear of a banner along the bottom that shows an ad.
        if (engine.FindSystem<UiSystem>() is { } ui) ui.BottomInset = Overlay.BottomBannerHeight();
    }

    // A simulated ad or the consent dialog over the game takes the frame's presses first.
    protected internal override bool TakeInput(Engine engine, InputState input) => Overlay.HandleInput(input);

    private readonly AdSimulator _sim;

    /// <param name="log">Where the SDKs report failing handlers and unreadable files.</param>
    /// <param name="app">Gives the local time (app-open expiry) and the window's focus (app-state notices).</param>
    /// <param name="dataFolder">Folder of the consent file; null keeps consent in memory.</param>
    /// <param name="seed">Seed of the simulation's random draws.</param>
    /// <param name="settings">The simulation's numbers; by default those of <see cref="AdSimulationProfile.Normal"/>.</param>
    /// <param name="folderNotWritable">Why the data folder cannot be written, when the player has been told already: a consent file that cannot be written then adds no warning.</param>
    public AdServices(DebugLog log, AppServices app, string? dataFolder = null, int seed = 1, AdSimulationSettings? settings = null,
        string? folderNotWritable = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(app);
        _sim = new AdSimulator(log, () => app.LocalNow(), seed, settings ?? AdSimulationSettings.For(AdSimulationProfile.Normal),
            () => app.IsInternetReachable);
        Overlay = new AdOverlay(_sim);
        Direct = new DirectAdSdk(_sim, Overlay);
        Mediation = new MediationAdSdk(_sim, Overlay);
        Consent = new ConsentSdk(_sim, Overlay, dataFolder, folderNotWritable);
        // The app's background and foreground follow the window being minimised or hidden, not its focus.
        app.ShownChanged += Direct.NotifyWindowShown;
    }

    /// <summary>The simulation's numbers; a new value applies from the next load, show or start.</summary>
    public AdSimulationSettings Settings
    {
        get => _sim.Settings;
        set => _sim.Settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public AdSimulationProfile Profile => _sim.Settings.Profile;

    /// <summary>Switches to the standard settings of <paramref name="profile"/>.</summary>
    public void UseProfile(AdSimulationProfile profile) => Settings = AdSimulationSettings.For(profile);

    /// <summary>Start, app-open ads, banners and app-state notices.</summary>
    public DirectAdSdk Direct { get; }

    /// <summary>Start, interstitial, rewarded and banner ads by ad-unit id; notices off the main thread.</summary>
    public MediationAdSdk Mediation { get; }

    /// <summary>Consent-information update, consent form and status.</summary>
    public ConsentSdk Consent { get; }

    /// <summary>What is on screen: the full-screen ad, the banners, the consent dialog.</summary>
    public AdOverlay Overlay { get; }

    /// <summary>Real seconds as of the last update.</summary>
    public double RealTime => _sim.Now;

    /// <summary>
    /// Advances the simulation to <paramref name="realTime"/> (real seconds since start, never going back):
    /// finishes loads and starts that are due, raising the direct and consent SDKs' callbacks here, ends
    /// countdowns, then sends the mediation SDK's notices on its notice thread. Allocates nothing when
    /// nothing is due.
    /// </summary>
    public void Update(double realTime)
    {
        _sim.Update(realTime);
        Overlay.Update();
        Mediation.DeliverNotices();
    }
}
