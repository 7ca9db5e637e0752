using System.Numerics;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racing;

public class HelicopterWallTests(ITestOutputHelper output)
{
    private static readonly Lazy<SoundClip[]> Clips = new(() => new SoundBank().ShapeClips);

    /// <summary>Where the wall of a wall piece stands, and how thick it is (the piece's own measures).</summary>
    private const float WallZ = TrackLayout.PieceLength / 2, WallThickness = 1.2f;

    [Theory]
    [InlineData(0f)]   // from the start of the piece, on the ground
    [InlineData(8f)]   // turning into the helicopter close to the wall, as a rival stopped before it does
    public void A_helicopter_is_clear_of_the_wall_before_it_reaches_it(float startZ)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = 1f / 60f });
        ShapeShiftingPlayer? racer = null;
        host.RegisterScene(0, "wall", scene =>
        {
            TerrainBalance.Lay(scene, Shape.Helicopter, 1);
            racer = RacerFactory.BuildPlayer(scene, Palette.Player, new Vector3(TrackLayout.Lanes[0], 0, startZ + 1), Clips.Value);
        });
        host.Load(0);
        host.Step();
        racer!.SwitchShape((int)Shape.Helicopter);

        // The lowest the feet get while the racer's capsule (radius 0.5) is over the wall.
        float lowest = float.PositiveInfinity;
        for (int f = 0; f < 60 * 20 && racer.Anchor.Position.Z < WallZ + 3; f++)
        {
            host.Step();
            var p = racer.Anchor.Position;
            if (p.Z + 0.5f >= WallZ - WallThickness / 2 && p.Z - 0.5f <= WallZ + WallThickness / 2) lowest = MathF.Min(lowest, p.Y);
        }
        output.WriteLine($"from z {startZ}: lowest feet over the wall {lowest:0.00}");
        Assert.True(racer.Anchor.Position.Z > WallZ + 1, $"stuck at z {racer.Anchor.Position.Z:0.0}");
        Assert.True(lowest >= TrackTemplates.WallHeight + 1, $"the feet came within {lowest - TrackTemplates.WallHeight:0.00} of the wall's top");
    }
}
