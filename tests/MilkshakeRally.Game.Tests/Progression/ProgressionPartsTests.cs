/*
 * Exercises shape unlocks, level rewards, the internet watchdog and two text caches directly, with
 * an in-memory store or a hand-moved clock where one is needed. The unlock and reward tests start
 * from the first-run defaults. The text tests compare this thread's allocated bytes before and
 * after a loop, so nothing that allocates may be added inside those loops.
 */
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Hud;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.Time;

namespace MilkshakeRally.Game.Tests.Progression;

/// <summary>The plain parts behind the controller, without a scene.</summary>
public class ProgressionPartsTests
{
    /// <summary>
    /// The Progress that writes the defaults is thrown away; a test wraps the store in its own, so
    /// only stored values carry over.
    /// </summary>
    private static KeyValueStore FreshStore()
    {
        var store = KeyValueStore.InMemory(new DebugLog());
        new Progress(store, new DebugLog()).WriteFirstRunDefaults();
        return store;
    }

    [Fact]
    public void Each_finish_adds_a_part_and_a_full_meter_unlocks_the_shape_with_meters_of_at_most_three()
    {
        var store = FreshStore();
        var unlocks = new ShapeUnlocks(new Progress(store, new DebugLog()));
        unlocks.Load();
        // (shapes, meter size, parts) after each finish, from the first-run 2 shapes and a meter of 2.
        var expected = new[] { (2, 2, 1), (3, 3, 0), (3, 3, 1), (3, 3, 2), (4, 3, 0), (4, 3, 1), (4, 3, 2), (5, 3, 0) };
        foreach (var (shapes, total, parts) in expected)
        {
            // AddPart comes before Settle, which turns a full meter into a shape. The first finish
            // gives 1 of 2 parts and no unlock; the second fills the meter, so there are 3 shapes,
            // a meter of 3 and 0 parts. Parts back at 0 therefore mark an unlock.
            unlocks.AddPart();
            bool unlocked = unlocks.Settle();
            Assert.Equal(parts == 0, unlocked);
            Assert.Equal((shapes, total, parts), (unlocks.Count, unlocks.Total, unlocks.Parts));
            Assert.Equal((shapes, total, parts), (store.ReadInt("UnlockedShapesCount"), store.ReadInt("TotalUnlockParts"), store.ReadInt("UnlockedParts")));
        }

        // A rewarded unlock fills the meter to its last part; the next part completes it.
        unlocks.AddPart();
        unlocks.Settle();
        // Goes from 1 part of 3 to 2, hence the Fill of 2/3, and leaves the unlock itself to the
        // next finish.
        unlocks.FillToLastPart();
        Assert.Equal(2f / 3f, unlocks.Fill);
        unlocks.AddPart();
        Assert.True(unlocks.Settle());
        Assert.Equal(6, store.ReadInt("UnlockedShapesCount"));
    }

    [Fact]
    public void A_finish_is_paid_once_whichever_way()
    {
        var store = FreshStore();
        var rewards = new LevelRewards(new Progress(store, new DebugLog()));
        Assert.False(rewards.TryPay(100)); // no finish yet
        // Open allows a single payment, which the first TryPay uses up. Add is not bound by it, so
        // the balance ends at 100 + 1, without the refused 200.
        rewards.Open();
        Assert.True(rewards.TryPay(100));
        Assert.False(rewards.TryPay(200));
        rewards.Add(1);
        Assert.Equal(101, rewards.Balance);
    }

    [Fact]
    public void The_watchdog_looks_on_the_interval_and_offline_freezes_time_until_a_retry_finds_the_internet()
    {
        var time = new Clock();
        var app = new AppServices(new DebugLog()) { InternetOverride = false };
        var watchdog = new InternetWatchdog(time, app);
        watchdog.Restart();
        // 19 × 0.25 is 4.75 s, so the next quarter lands on 5 s. Quarters are exact in binary, so
        // no rounding error blurs the boundary.
        for (int i = 0; i < 19; i++) time.Advance(0.25);
        Assert.Equal(InternetWatchdog.Finding.NotDue, watchdog.Check()); // 4.75 s
        time.Advance(0.25);
        Assert.Equal(InternetWatchdog.Finding.Offline, watchdog.Check()); // on the dot
        Assert.Equal(0f, time.TimeScale);

        time.Advance(10);
        Assert.Equal(InternetWatchdog.Finding.NotDue, watchdog.Check()); // game time stands still
        // A retry looks at once, without waiting for the interval, and lifts the freeze only when
        // it succeeds.
        Assert.False(watchdog.TryResume());
        Assert.Equal(0f, time.TimeScale);
        app.InternetOverride = true;
        Assert.True(watchdog.TryResume());
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_frame_rate_that_changes_every_frame_allocates_no_text_even_for_numbers_not_seen_before()
    {
        var readout = new FrameRateReadout();
        float[] frames = { 1 / 200f, 1 / 201f, 1 / 199f, 1 / 240f };
        foreach (float f in frames) Assert.Equal($"FPS: {MathF.Round(1 / f)}", readout.TextFor(f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Asks for the rates 20 to 419, a different number on each call, so reusing the text of an
        // unchanged number could not keep the count at zero.
        for (int i = 0; i < 400; i++) Assert.NotNull(readout.TextFor(1f / (20 + i)));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(readout.TextFor(1f / 419)); // the same number twice: nothing to rebuild
        Assert.Equal("FPS: 2000", readout.TextFor(1f / 2000));
        Assert.Equal("FPS: 2500", readout.TextFor(1f / 2500));
    }

    [Fact]
    public void Number_texts_made_ahead_are_handed_out_without_allocating()
    {
        var texts = new NumberTexts("+ ");
        // The range includes its end: the loop below reads 101 texts, 0 to 100.
        texts.Reserve(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n <= 100; n++) Assert.NotNull(texts[n]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+ 0", texts[0]);
        Assert.Equal("+ 100", texts[100]);
        Assert.Equal("+ 101", texts[101]); // beyond the range made: formatted when asked
        Assert.Equal("+ -3", texts[-3]);
        texts.Reserve(50); // a smaller range keeps what is made
        // The same object twice shows that the text is still kept; one formatted on request would
        // be a new string each time.
        Assert.Same(texts[100], texts[100]);
        Assert.Equal("7%", new NumberTexts("", "%", upTo: 100)[7]);
    }
}
