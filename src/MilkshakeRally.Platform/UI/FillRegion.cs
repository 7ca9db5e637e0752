using System.Numerics;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The visible part of a linearly filled image: where to draw it and which part of the sprite to draw there.
/// UVs run 0..1 with v = 0 at the sprite's top row.
/// </summary>
public readonly record struct FillRegion(ScreenRect Rect, Vector2 Uv0, Vector2 Uv1)
{
    /// <summary>Nothing to draw (fill amount 0).</summary>
    public bool IsEmpty => Rect.Width <= 0f || Rect.Height <= 0f;
}
