/*
 * Checks the simulated ads inside a running headless engine: which thread start notices arrive on,
 * which clock a full-screen countdown follows, and what an ad does to the game's sound. The first
 * test registers a scene whose Starter component starts the mediation SDK and posts its handling
 * to the engine's main-thread queue. The other two skip the scene and put an interstitial on
 * screen through ShowInstantInterstitial. Each test owns its host and moves time only by stepping
 * it.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Ads;

public sealed class EngineAdTests
{
    /// <summary>Starts the mediation SDK and hands its start notice to the main thread, as the game's ad code must.</summary>
    private sealed class Starter : Component
    {
        public int HandlerThread;
        public int HandledThread;
        public long HandledInFrame = -1;
        public long SeenInFrame = -1;
        /// <summary>
        /// Set inside the posted action, so it is written by the thread that drains the queue;
        /// OnFrame then reads it without a lock.
        /// </summary>
        private bool _started;

        protected internal override void OnFirstFrame()
        {
            var queue = Engine.MainThread;
            var sdk = Engine.Ads.Mediation;
            // The handler must be attached before Start, or the notice could be raised with nobody
            // listening.
            sdk.Started += _ =>
            {
                HandlerThread = Environment.CurrentManagedThreadId;
                queue.Post(() =>
                {
                    HandledThread = Environment.CurrentManagedThreadId;
                    HandledInFrame = Time.FrameCount;
                    _started = true;
                });
            };
            sdk.Start();
        }

        protected internal override void OnFrame()
        {
            if (_started && SeenInFrame < 0) SeenInFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_notice_raised_on_the_worker_thread_is_handled_on_the_engine_thread_before_that_frames_steps()
    {
        using var host = new HeadlessHost();
        host.Engine.Ads.UseProfile(AdSimulationProfile.Instant);
        host.RegisterScene(0, "Ads", s => s.CreateObject("starter").Add<Starter>());
        host.Load(0);
        var starter = host.Find("starter")!.Get<Starter>()!;

        host.Step(3);

        Assert.NotEqual(0, starter.HandlerThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, starter.HandlerThread);
        // A real thread id here also proves the posted action ran, so the frame check below cannot
        // pass on two untouched -1 values.
        Assert.Equal(Environment.CurrentManagedThreadId, starter.HandledThread);
        Assert.Equal(starter.HandledInFrame, starter.SeenInFrame);
    }

    [Fact]
    public void A_full_screen_countdown_runs_in_real_seconds_while_game_time_is_frozen()
    {
        using var host = new HeadlessHost();
        var ads = host.ShowInstantInterstitial();
        host.Engine.Time.TimeScale = 0;
        float frozenAt = host.Engine.Time.GameTime;

        // 4.9 s and then 5.1 s fall on either side of the five-second countdown, which must move
        // although TimeScale is 0.
        host.RunSeconds(4.9f);
        Assert.False(ads.Overlay.IsCloseShown);
        host.RunSeconds(0.2f);
        Assert.True(ads.Overlay.IsCloseShown);
        Assert.Equal(frozenAt, host.Engine.Time.GameTime);
    }

    [Fact]
    public void The_games_sound_is_silent_under_a_full_screen_ad_and_comes_back_at_its_level_when_it_closes()
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.GetSystem<Platform.Audio.AudioSystem>();
        audio.MasterVolume = 0.8f;
        var ads = host.ShowInstantInterstitial();
        host.Step();
        Assert.Equal(0f, audio.OutputVolume);
        Assert.Equal(0.8f, audio.MasterVolume); // the game's own setting is untouched

        // The countdown has to be over first, because Close returns false while the close control
        // is hidden.
        host.RunSeconds(5.1f);
        Assert.True(ads.Overlay.Close());
        host.Step();
        Assert.Equal(0.8f, audio.OutputVolume);
    }
}
