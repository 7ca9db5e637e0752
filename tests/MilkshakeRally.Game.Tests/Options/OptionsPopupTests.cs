using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Options;

/// <summary>The options popup played as a player would: by keyboard alone, by gamepad alone and by mouse.</summary>
public sealed class OptionsPopupTests
{
    public sealed record Controls(string Name, Key Confirm, Key Next, Key Back, Key Pause, Key NewKey, GameAction Rebound)
    {
        public override string ToString() => Name;
    }

    // The pad has few buttons and all are taken: a shoulder button is the free one to move slot 1 to.
    private static readonly Controls Keyboard = new("keyboard", Key.Enter, Key.Tab, Key.Escape, Key.P, Key.Q, GameAction.Shape1);
    private static readonly Controls Gamepad = new("gamepad", Key.GamepadSouth, Key.GamepadDown, Key.GamepadEast, Key.GamepadStart, Key.GamepadRightShoulder, GameAction.Shape1);

    public static TheoryData<Controls> Both => new() { Keyboard, Gamepad };

    private static void Press(GameSceneFixture game, Key key)
    {
        game.Host.PressKey(key);
        game.Host.Step(2);
    }

    private static string? Focused(GameSceneFixture game) => game.Host.Engine.Ui.FocusedButton?.Object.Name;

    /// <summary>Moves the focus on until <paramref name="name"/> has it, then presses it.</summary>
    private static void Choose(GameSceneFixture game, Controls c, string name)
    {
        for (int i = 0; i < 40 && Focused(game) != name; i++) Press(game, c.Next);
        Assert.Equal(name, Focused(game));
        Press(game, c.Confirm);
    }

    private static void AssertOn(GameSceneFixture game, GameScreen screen, string opensOn)
    {
        Assert.Equal(screen, game.Controller.CurrentScreen);
        Assert.Empty(ScreenCheck.Violations(game.Host, game.Controller));
        Assert.Equal(opensOn, Focused(game));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void The_options_are_played_with_only_the(Controls c)
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        var options = GameOptions.Of(game.Host.Engine);
        game.Host.RunSeconds(0.6f);

        // From the pre-race screen: the popup opens on its way back, never on a choice.
        Choose(game, c, ControlNames.OptionsButton);
        AssertOn(game, GameScreen.Options, ControlNames.OptionsClose);
        Choose(game, c, ControlNames.MusicDown);
        Assert.Equal(90, options.MusicVolume);
        Assert.Equal(0.9f, game.Host.Engine.Audio.ChannelVolume(AudioChannel.Music), 3);
        Choose(game, c, ControlNames.FpsReadout);
        Assert.False(options.ShowFrameRate);
        Assert.False(gc.fpsText!.Object.ActiveInHierarchy);
        Choose(game, c, ControlNames.FocusPause);
        Assert.False(game.Host.Engine.App.PauseOnFocusLoss);

        // The controls page: a key already taken is refused and named; a free one is taken at once.
        Choose(game, c, ControlNames.OpenControls);
        AssertOn(game, GameScreen.Controls, ControlNames.ControlsClose);
        var slot = c == Keyboard ? "Shape1Key" : "Shape1Pad";
        Choose(game, c, slot);
        Press(game, c == Keyboard ? Key.D2 : Key.GamepadNorth);
        var popup = OptionsPopup.instance!;
        Assert.Contains("already Shape slot 2", popup.controlsMessage!.Text);
        Assert.Equal(c == Keyboard ? Key.D1 : Key.GamepadWest, Binding(options, c));
        Choose(game, c, slot);
        Press(game, c.NewKey);
        Assert.Equal(c.NewKey, Binding(options, c));
        Assert.Null(popup.Capturing);

        // Back out page by page to the pre-race screen, with the back key alone.
        Press(game, c.Back);
        AssertOn(game, GameScreen.Options, ControlNames.OptionsClose);
        Press(game, c.Back);
        Assert.Equal(GameScreen.PreRace, gc.CurrentScreen);

        // A race on the new key: the shape bar takes it, the old key does nothing.
        Press(game, c.Confirm);
        Assert.True(game.Host.RunUntil(() => gc.player.Enabled, 400));
        var first = gc.SwitchShapesButtons[0]._button;
        long clicks = first.RoutedClicks;
        Press(game, c == Keyboard ? Key.D1 : Key.GamepadWest);
        Assert.Equal(clicks, first.RoutedClicks);
        Press(game, c.NewKey);
        Assert.Equal(clicks + 1, first.RoutedClicks);

        // From the pause: the pause key does not let the race go under the options; closing them goes back to the pause.
        Press(game, c.Pause);
        Assert.Equal(GameScreen.Paused, gc.CurrentScreen);
        Choose(game, c, ControlNames.PauseOptions);
        AssertOn(game, GameScreen.Options, ControlNames.OptionsClose);
        float frozen = game.GameTime;
        Press(game, c.Pause);
        Assert.Equal(GameScreen.Options, gc.CurrentScreen);
        Assert.Equal(frozen, game.GameTime);
        Press(game, c.Back);
        Assert.Equal(GameScreen.Paused, gc.CurrentScreen);
        Press(game, c.Pause);
        Assert.Equal(GameScreen.Race, gc.CurrentScreen);
    }

    private static Key Binding(GameOptions o, Controls c) =>
        c == Keyboard ? o.Actions.KeyboardKey(c.Rebound) : o.Actions.PadButton(c.Rebound);

    [Fact]
    public void Every_choice_is_made_with_the_mouse_and_applies_at_once()
    {
        using var game = new GameSceneFixture();
        var host = game.Host;
        var options = GameOptions.Of(host.Engine);
        host.RunSeconds(0.6f);
        Assert.True(host.Click(ControlNames.OptionsButton));
        Assert.Equal(GameScreen.Options, game.Controller.CurrentScreen);

        foreach (var name in new[] { ControlNames.MusicDown, ControlNames.MusicDown, ControlNames.EffectsDown, ControlNames.EffectsUp, ControlNames.EffectsDown, ControlNames.Fullscreen, ControlNames.WindowSize, ControlNames.FramePacing, ControlNames.FpsReadout, ControlNames.FocusPause })
            Assert.True(host.Click(name), name);
        Assert.Equal((80, 90), (options.MusicVolume, options.EffectsVolume));
        Assert.True(options.Fullscreen);
        Assert.Equal((1600, 900), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(FramePacing.Cap30, options.Pacing);
        Assert.False(options.ShowFrameRate);
        Assert.False(host.Engine.App.PauseOnFocusLoss);
        // Headless there is no GL to multisample: the choice is not offered.
        Assert.False(host.Find(ControlNames.Multisampling)!.ActiveInHierarchy);

        // The volume bar follows a drag.
        var bar = host.Find("MusicVolume")!;
        Assert.True(host.Engine.Ui.TryGetScreenRect(bar, out var rect));
        var input = host.Engine.Input;
        input.MovePointer(new(rect.X + rect.Width * 0.25f, rect.Center.Y));
        input.PointerDown();
        input.PointerUp();
        host.Step(2);
        Assert.InRange(options.MusicVolume, 23, 27);

        Assert.True(host.Click(ControlNames.OpenControls));
        Assert.True(host.Click("PauseKey"));
        host.Press(Key.K);
        Assert.Equal(Key.K, options.Actions.KeyboardKey(GameAction.Pause));
        Assert.True(host.Click(ControlNames.ControlsDefaults));
        Assert.True(options.Actions.IsDefault());
        Assert.True(host.Click(ControlNames.ControlsClose));
        Assert.True(host.Click(ControlNames.OptionsClose));
        Assert.Equal(GameScreen.PreRace, game.Controller.CurrentScreen);
    }
}
