/*
 * Checks how player options travel from one launch to the next through the window settings file.
 * An OptionsKeeper is built from the file's values and the command line; its Options are changed
 * as a player would change them, and Merge lays those changes over what Remember makes of the
 * window. The first test writes the result to a real temporary folder, reads it into a second
 * keeper and starts a headless game with it. The second works in memory and checks which of file,
 * command line and player wins for each value.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class OptionsKeeperTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mr-options-");
    private readonly CapturedLog _captured = new();
    private readonly DebugLog _log;

    public OptionsKeeperTests() => _log = new DebugLog(_captured);

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Each use makes a new object on the same path, so one launch can hand values to the next only
    /// through the file itself.
    /// </summary>
    private WindowSettingsFile File_ => new(Path.Combine(_dir.FullName, WindowSettingsFile.FileName));

    /// <summary>Ends a launch as the window host does: the file's values, the window as it was, the options on top.</summary>
    private void EndLaunch(OptionsKeeper keeper, WindowSettings saved, LaunchOptions launch)
    {
        var o = keeper.Options;
        Assert.True(File_.Write(keeper.Merge(saved.Remember(launch, o.WindowWidth, o.WindowHeight, 10, 20, o.Fullscreen)), _log));
    }

    [Fact]
    public void Every_option_changed_in_one_launch_is_used_by_the_next()
    {
        var launch = new LaunchOptions();
        var saved = File_.Read(_log);
        var first = new OptionsKeeper(saved, launch);
        first.WindowOpened(on: false);
        var o = first.Options;
        o.MusicVolume = 40;
        o.EffectsVolume = 70;
        o.Fullscreen = true;
        o.SetWindowSize(1600, 900);
        o.Pacing = FramePacing.Cap120;
        o.Msaa = true;
        o.ShowFrameRate = false;
        o.PauseOnFocusLoss = false;
        Assert.True(o.Actions.TryBind(GameAction.Shape1, Key.Q, out _));
        Assert.True(o.Actions.TryBind(GameAction.Pause, Key.GamepadRightShoulder, out _));
        // One write a little after the last change, not one per change.
        Assert.False(first.WriteDue(10.0));
        // Counted from the call at 10.0, half the delay is too early and exactly the whole delay
        // is enough.
        Assert.False(first.WriteDue(10.0 + OptionsKeeper.WriteDelaySeconds / 2));
        Assert.True(first.WriteDue(10.0 + OptionsKeeper.WriteDelaySeconds));
        EndLaunch(first, saved, launch);
        // The merge and write have dealt with the changes, so nothing is due even well after the
        // delay.
        Assert.False(first.WriteDue(20.0));

        var next = new OptionsKeeper(File_.Read(_log), launch).Options;
        Assert.Equal((40, 70, true, 1600, 900, FramePacing.Cap120, true, false, false),
            (next.MusicVolume, next.EffectsVolume, next.Fullscreen, next.WindowWidth, next.WindowHeight, next.Pacing, next.Msaa, next.ShowFrameRate, next.PauseOnFocusLoss));
        Assert.Equal(o.Actions.ToArray(), next.Actions.ToArray());
        // Reading the file before it existed, writing it and reading it back must all pass without
        // a log line.
        Assert.Empty(_captured.Lines);

        // The game of the next launch plays by them.
        using var host = new HeadlessHost();
        // The options are attached before the scene loads, so the checks below see a game that
        // began with them.
        next.AttachTo(host.Engine);
        GameScene.Register(host.Engine.Catalog);
        host.Load(GameScene.BuildIndex);
        host.Step(2);
        // Volumes are kept as whole numbers from 0 to 100 and reach the channel as a fraction: 40
        // becomes 0.4, compared to three decimals.
        Assert.Equal(0.4f, host.Engine.Audio.ChannelVolume(AudioChannel.Music), 3);
        Assert.Equal(0.7f, host.Engine.Audio.ChannelVolume(AudioChannel.Effects), 3);
        Assert.False(host.Engine.App.PauseOnFocusLoss);
        Assert.False(GameController.instance!.fpsText!.Object.ActiveInHierarchy);
        Assert.True(host.Click(ControlNames.TapToStart));
        Assert.True(host.RunUntil(() => GameController.instance.player.Enabled, 400));
        Assert.Equal(Key.Q, GameController.instance.SwitchShapesButtons[0]._button.Shortcut);
    }

    [Fact]
    public void What_the_command_line_set_wins_for_its_launch_and_is_kept_only_when_the_player_changes_it()
    {
        // File and command line disagree on width, window mode, focus pause and Msaa, so each
        // result below shows which of them it came from.
        var saved = new WindowSettings { Width = 1024, Height = 600, Fullscreen = false, PauseOnFocusLoss = true, Msaa = true };
        var launch = new LaunchOptions { Fullscreen = true, WindowModeGiven = true, Width = 800, WidthGiven = true, PauseOnFocusLoss = false, Msaa = false };
        var keeper = new OptionsKeeper(saved, launch);
        var o = keeper.Options;
        Assert.Equal((true, 800, false, false), (o.Fullscreen, o.WindowWidth, o.PauseOnFocusLoss, o.Msaa));

        // The player has changed nothing yet, so the file keeps its own values: width stays 1024
        // although the window was 800 wide.
        var kept = keeper.Merge(saved.Remember(launch, 800, 600, null, null, fullscreen: true));
        Assert.Equal((1024, false, true, true), (kept.Width, kept.Fullscreen, kept.PauseOnFocusLoss, kept.Msaa));

        o.PauseOnFocusLoss = true;   // the same as the file: stays
        o.Fullscreen = false;        // changed by the player: kept
        o.SetWindowSize(1280, 720);  // a size chosen in the game: kept although --width was given
        // Remember alone would keep the file's width because --width was given; 1280 gets in only
        // through the player's change, which Merge puts on top.
        kept = keeper.Merge(saved.Remember(launch, 1280, 720, null, null, fullscreen: false));
        Assert.Equal((1280, 720, false, true), (kept.Width, kept.Height, kept.Fullscreen, kept.PauseOnFocusLoss));
    }
}
