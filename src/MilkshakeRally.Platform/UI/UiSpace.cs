using System.Numerics;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// A rectangle in a canvas's reference pixels and the mapping from those pixels to the window
/// (window = reference × scale + offset, per axis), as the layout walk carries it down the tree.
/// </summary>
internal readonly record struct UiSpace(ScreenRect Layout, float Sx, float Sy, float Tx, float Ty)
{
    public ScreenRect Screen => new(Layout.X * Sx + Tx, Layout.Y * Sy + Ty, Layout.Width * Sx, Layout.Height * Sy);

    /// <summary>A child's space: its own rectangle, and the mapping scaled by (kx, ky) about <paramref name="pivot"/>.</summary>
    public UiSpace Child(ScreenRect layout, Vector2 pivot, float kx, float ky)
    {
        if (kx == 1f && ky == 1f) return new UiSpace(layout, Sx, Sy, Tx, Ty);
        return new UiSpace(layout, Sx * kx, Sy * ky, Tx + Sx * pivot.X * (1f - kx), Ty + Sy * pivot.Y * (1f - ky));
    }
}
