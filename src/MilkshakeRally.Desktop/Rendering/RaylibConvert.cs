using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Color = Raylib_cs.Color;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Conversions into raylib's terms. The game's world is left-handed (x right, y up, z forward) as its
/// content is laid out; raylib's is right-handed. Mirroring x on the way in shows the world the right way
/// round. Vertex data is mirrored once at upload (with its windings swapped back), and every model matrix
/// is conjugated by the mirror, so raylib sees ordinary right-handed transforms and culls back faces as usual.
/// </summary>
internal static class RaylibConvert
{
    public static Color ToColor(Color4 c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>A game-world point or direction in raylib's space.</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// A game-world local-to-world matrix as raylib's model matrix for mirrored vertex data: mirror · world ·
    /// mirror (the entries that mix x with another axis change sign), then transposed into raylib's layout.
    /// </summary>
    public static Matrix4x4 ToModelMatrix(in Matrix4x4 world)
    {
        var m = world;
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return Matrix4x4.Transpose(m);
    }
}
