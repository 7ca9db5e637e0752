using System.Numerics;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// Every vehicle driven over real ramp pieces either rides the surface or visibly falls to it: it never hangs
/// in the air above the slope.
/// </summary>
public class RampRideTests(ITestOutputHelper output)
{
    private static readonly Lazy<SoundClip[]> Clips = new(() => new SoundBank().ShapeClips);

    /// <summary>Feet further above the ground than this are off it.</summary>
    private const float OffGround = 0.3f;

    /// <summary>What a stretch off the ground may last beyond a free fall from the highest point of it.</summary>
    private const float FallSlackSeconds = 0.2f;

    [Theory]
    [InlineData(Shape.Car)]
    [InlineData(Shape.MonsterTruck)]
    [InlineData(Shape.Cycle)]
    [InlineData(Shape.SnowBike)]
    [InlineData(Shape.Train)]
    public void A_vehicle_on_the_ramp_rides_the_slope_or_falls_to_it(Shape vehicle)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = 1f / 60f });
        ShapeShiftingPlayer? racer = null;
        float finishZ = 0;
        host.RegisterScene(0, "ramps", scene =>
        {
            finishZ = TerrainBalance.Lay(scene, Shape.Glider, 2);
            racer = RacerFactory.BuildPlayer(scene, Palette.Player, new Vector3(TrackLayout.Lanes[0], 0, TerrainBalance.StartZ), Clips.Value);
        });
        host.Load(0);
        host.Step();
        racer!.SwitchShape((int)vehicle);
        host.RunSeconds(0.5f);

        var ground = ShapeTuning.AllTerrain;
        float off = 0, stretchHighest = 0, worstOver = float.NegativeInfinity, longestOff = 0, highest = 0, startZ = racer.Anchor.Position.Z;
        for (int f = 0; f < 60 * 30 && racer.Anchor.Position.Z < finishZ; f++)
        {
            host.Step();
            var feet = racer.Anchor.Position;
            if (!host.Engine.Physics.RayCast(feet + new Vector3(0, 0.2f, 0), -Vector3.UnitY, 50, ground, out var hit)) continue;
            float gap = feet.Y - hit.Point.Y;
            highest = MathF.Max(highest, gap);
            if (gap <= OffGround)
            {
                off = stretchHighest = 0;
                continue;
            }
            off += host.Engine.Time.FrameTime;
            stretchHighest = MathF.Max(stretchHighest, gap);
            longestOff = MathF.Max(longestOff, off);
            // A fall from the highest point of this stretch would be down by now: longer than that is hanging.
            worstOver = MathF.Max(worstOver, off - MathF.Sqrt(2 * stretchHighest / 9.81f));
        }
        output.WriteLine($"{vehicle}: longest off the ground {longestOff:0.00} s, {worstOver:0.00} s over a free fall, highest {highest:0.00} above it, got from z {startZ:0.0} to {racer.Anchor.Position.Z:0.0}");
        Assert.True(worstOver <= FallSlackSeconds, $"{vehicle} hung {worstOver:0.00} s longer than a fall above the ramp (up to {highest:0.00})");
    }
}
