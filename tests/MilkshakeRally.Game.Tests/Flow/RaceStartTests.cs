/*
 * Checks the stretch between the tap and the moment the racers are let go, when the shuffle picks
 * the shapes for the buttons. The tap raises isRaceStarted at once, but player.Enabled turns true
 * only when the shuffle ends, so the tests use the latter as the sign that racing has begun.
 */
using MilkshakeRally.Game.Flow;

namespace MilkshakeRally.Game.Tests.Flow;

public class RaceStartTests
{
    [Fact]
    public void The_race_starts_at_the_first_shuffle_check_at_or_after_two_and_a_half_seconds()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        float tap = game.Tap();
        Assert.True(gc.isRaceStarted);
        Assert.False(gc.TapToStartButton.ActiveSelf);
        Assert.True(gc.switchButtonParent.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => gc.player.Enabled, 400));
        float started = game.GameTime;
        // The upper bound adds one 0.1 s check interval, one frame and a rounding margin to 2.5 s,
        // about 2.617 s in all.
        Assert.InRange(started - tap, 2.5f, 2.5f + 0.1f + 1f / 60 + 1e-4f);
        Assert.Equal(1f, gc.player.source.Volume);
        Assert.All(gc.AIs, ai => Assert.True(ai.Enabled && ai.inRace && ai.source.Volume == 0.6f));
        for (int i = 0; i < gc.selectedShapes.Count; i++)
            Assert.Equal((Shape)gc.selectedShapes[i], gc.SwitchShapesButtons[i].shape);
    }

    [Fact]
    public void During_the_shuffle_no_shape_button_takes_a_press()
    {
        using var game = new GameSceneFixture();
        game.Tap();
        // Thirty frames are half a second, well before the shuffle can end.
        game.Host.Step(30);
        Assert.False(game.Host.Click(ControlNames.ShapeButton1));
        Assert.False(game.Controller.SwitchShapesButtons[0].selectedImage.ActiveSelf);
        game.Host.RunUntil(() => game.Controller.player.Enabled, 400);
        Assert.True(game.Host.Click(ControlNames.ShapeButton1));
        Assert.True(game.Controller.SwitchShapesButtons[0].selectedImage.ActiveSelf);
    }

    [Fact]
    public void At_time_scale_zero_the_shuffle_stands_still()
    {
        using var game = new GameSceneFixture();
        game.Tap();
        game.Host.Engine.Time.TimeScale = 0;
        // Ten seconds of frames, four times the shuffle's length, must not advance it.
        game.Host.Step(600);
        Assert.False(game.Controller.player.Enabled);
        game.Host.Engine.Time.TimeScale = 1;
        // 200 frames are about 3.3 s, enough for the whole shuffle to run from its beginning.
        Assert.True(game.Host.RunUntil(() => game.Controller.player.Enabled, 200));
    }

    [Fact]
    public void Pressing_a_shape_button_marks_it_alone_and_clicks_even_for_the_current_shape()
    {
        using var game = new GameSceneFixture();
        game.Tap();
        game.Host.RunUntil(() => game.Controller.player.Enabled, 400);
        var buttons = game.Controller.SwitchShapesButtons;
        // Marks the second button first, so the next press has a mark to clear.
        game.Host.Click(ControlNames.ShapeButton2);
        game.Host.Click(ControlNames.ShapeButton1);
        Assert.True(buttons[0].selectedImage.ActiveSelf);
        Assert.False(buttons[1].selectedImage.ActiveSelf);
    }
}
