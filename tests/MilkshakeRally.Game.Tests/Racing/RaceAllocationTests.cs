namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// Racing allocates nothing frame to frame. The frames measured here hold every rival to its shape while their
/// decision code and their changes of shape are measured apart.
/// </summary>
public class RaceAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static GameSceneFixture WarmRace()
    {
        var game = new GameSceneFixture(seed: 21);
        game.Host.Engine.App.InternetOverride = true;
        game.Tap();
        Assert.True(game.Host.RunUntil(() => game.Controller.player.Enabled, 400));
        game.Host.Step(200); // past the first decisions and transitions: every path has run once
        return game;
    }

    [Fact]
    public void Racing_frames_allocate_nothing()
    {
        using var game = WarmRace();
        var gc = game.Controller;
        foreach (var ai in gc.AIs) ai.decisionInterval = float.PositiveInfinity;
        // The ad services hand their notices over from a worker thread at moments of their own, and handling one
        // may allocate; a frame cost shows in every window, so the quietest of three windows is the frames' own.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step(100);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"{allocated} bytes over the quietest 100 racing frames (rivals in {string.Join(", ", gc.AIs.Select(a => a.shape))})");
        Assert.True(gc.isRaceStarted);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Decisions_that_keep_the_shape_allocate_nothing()
    {
        using var game = WarmRace();
        var gc = game.Controller;
        // Any change starts now, outside the measure; a rival that has just reached new ground may need a second,
        // so the rivals race on until one round of decisions starts no transition.
        foreach (var ai in gc.AIs) ai.decisionInterval = float.PositiveInfinity;
        bool settled = false;
        for (int settle = 0; settle < 10 && !settled; settle++)
        {
            game.Host.Step(30);
            foreach (var ai in gc.AIs) ai.MakeDecision();
            settled = gc.AIs.All(ai => !ai.racer.IsTransitionPending);
        }
        Assert.True(settled, "the rivals never settled in a shape");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            foreach (var ai in gc.AIs) ai.MakeDecision();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{allocated} bytes over 300 decisions (rivals in {string.Join(", ", gc.AIs.Select(a => a.shape))})");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Changing_shape_again_allocates_nothing()
    {
        using var game = WarmRace();
        var gc = game.Controller;
        foreach (var ai in gc.AIs) ai.decisionInterval = float.PositiveInfinity;
        var racers = gc.AIs.Select(ai => ai.racer).Append(gc.player.racer).ToArray();
        int a = gc.selectedShapes[0], b = gc.selectedShapes[1];
        void ChangeAll()
        {
            foreach (var r in racers) r.SwitchShape((int)r.shape == a ? b : a);
            game.Host.Step(60); // a change takes 0.35 s
            foreach (var r in racers) Assert.False(r.IsTransitionPending, "a change of shape never ended");
        }
        ChangeAll(); // the first change of each racer makes what its changes reuse
        ChangeAll();
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            ChangeAll();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"{allocated} bytes over the quietest round of {racers.Length} changes of shape");
        Assert.Equal(0, allocated);
    }
}
