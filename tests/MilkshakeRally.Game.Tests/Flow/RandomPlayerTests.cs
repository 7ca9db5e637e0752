using CsCheck;

namespace MilkshakeRally.Game.Tests.Flow;

public class RandomPlayerTests
{
    private const int Levels = 10, MaxFrames = 30_000;

    [Fact]
    [Trait("Category", "Slow")] // ten levels of random presses: skipped by a quick run, CI runs it
    public void Any_presses_at_any_moment_through_ten_levels_leave_the_game_clean()
    {
        Gen.Int[0, 1_000_000].Sample(seed =>
        {
            using var player = new RandomPlayer(seed);
            player.Play(Levels, MaxFrames);
        }, iter: 200);
    }

    /// <summary>Seeds that once broke the game; a failing seed printed by the test above can be replayed here.</summary>
    [Theory]
    [InlineData(359931)] // an upgrade granted by an ad after the race began: a flip on a hidden card
    [InlineData(345102)]
    [InlineData(409054)]
    public void Replay(int seed)
    {
        using var player = new RandomPlayer(seed);
        player.Play(Levels, MaxFrames);
    }
}
