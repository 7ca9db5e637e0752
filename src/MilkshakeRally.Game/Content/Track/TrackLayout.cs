using MilkshakeRally.Game.Track;

namespace MilkshakeRally.Game.Content.Track;

/// <summary>Measures shared by the track pieces, the start points and the racers.</summary>
public static class TrackLayout
{
    /// <summary>Width of the track: four lanes of <see cref="LaneSpacing"/>.</summary>
    public const float Width = 13f;

    /// <summary>Distance between two racers' lanes.</summary>
    public const float LaneSpacing = 3f;

    /// <summary>Length along z of one ordinary piece.</summary>
    public const float PieceLength = 30f;

    /// <summary>Length along z of the longest track, from its start to the end of the finish line's run-out.</summary>
    public const float LongestTrackLength = TrackBuilder.MostSegments * PieceLength + TrackTemplates.RunOutLength;

    /// <summary>Thickness of the ground slabs below the surface (y = 0 is the top).</summary>
    public const float SlabDepth = 1f;

    /// <summary>Lane centres for player, yellow, green, red.</summary>
    public static readonly float[] Lanes = { -1.5f * LaneSpacing, -0.5f * LaneSpacing, 0.5f * LaneSpacing, 1.5f * LaneSpacing };
}
