using MilkshakeRally.Desktop.Input;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Tests.Input;

public sealed class GamepadReaderTests
{
    /// <summary>Four pad sockets whose buttons and sticks a test sets by hand.</summary>
    private sealed class Pads
    {
        public readonly bool[] Connected = new bool[GamepadReader.MaxPads];
        public readonly HashSet<(int, GamepadButton)> Down = new();
        public readonly Dictionary<(int, GamepadAxis), float> Axes = new();

        public GamepadReader Reader() => new(i => Connected[i], (i, b) => Down.Contains((i, b)),
            (i, a) => Axes.GetValueOrDefault((i, a)));
    }

    /// <summary>One frame of a headless engine, fed by the reader as the window feeds it.</summary>
    private static void Frame(GamepadReader reader, HeadlessHost host)
    {
        reader.Pump(host.Engine.Input);
        host.Step();
    }

    [Fact]
    public void The_first_connected_pad_drives_and_pads_can_come_and_go_while_the_game_runs()
    {
        var pads = new Pads();
        var reader = pads.Reader();
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        Frame(reader, host);
        Assert.Equal(-1, reader.Pad);

        pads.Connected[2] = true; // plugged in mid-game
        pads.Down.Add((2, GamepadButton.RightFaceDown));
        Frame(reader, host);
        Assert.Equal(2, reader.Pad);
        Assert.True(input.IsPressed(Key.GamepadSouth));

        pads.Connected[1] = true; // a second pad in a lower socket takes over; what pad 2 held comes up
        pads.Down.Add((1, GamepadButton.RightFaceLeft));
        Frame(reader, host);
        Assert.Equal(1, reader.Pad);
        Assert.True(input.IsReleased(Key.GamepadSouth));
        Assert.True(input.IsPressed(Key.GamepadWest));

        pads.Connected[1] = false; // pulled out while held: nothing stays stuck
        Frame(reader, host);
        Assert.True(input.IsReleased(Key.GamepadWest));
        Assert.True(input.IsPressed(Key.GamepadSouth)); // pad 2 drives again, its button still down
        pads.Connected[2] = false;
        Frame(reader, host);
        Assert.Equal(-1, reader.Pad);
        Assert.False(input.IsHeld(Key.GamepadSouth));
    }

    [Theory]
    [InlineData(GamepadAxis.LeftY, -1f, Key.GamepadUp)]
    [InlineData(GamepadAxis.LeftY, 1f, Key.GamepadDown)]
    [InlineData(GamepadAxis.LeftX, -1f, Key.GamepadLeft)]
    [InlineData(GamepadAxis.LeftX, 1f, Key.GamepadRight)]
    public void The_left_stick_reads_as_the_dpad_with_a_gap_between_press_and_release(GamepadAxis axis, float sign, Key key)
    {
        var pads = new Pads();
        pads.Connected[0] = true;
        var reader = pads.Reader();
        using var host = new HeadlessHost();
        var input = host.Engine.Input;

        // Each row: the deflection towards the key, and whether the key is held after it.
        (float Amount, bool Held)[] steps = { (0.5f, false), (0.7f, true), (0.45f, true), (0.3f, false), (float.NaN, false), (0.9f, true) };
        foreach (var (amount, held) in steps)
        {
            pads.Axes[(0, axis)] = sign * amount;
            Frame(reader, host);
            Assert.True(held == input.IsHeld(key), $"at {amount}");
        }
    }
}
