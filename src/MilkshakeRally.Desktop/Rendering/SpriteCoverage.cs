using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// What a sprite's pixels let the interface skip: nothing to draw at all (every texel clear), no blending
/// (every texel opaque), and the band of one colour a rounded plate has across its middle, which can be
/// filled without sampling the texture. <see cref="Row0"/>..<see cref="Row1"/> are the rows that hold
/// only <see cref="Solid"/> from edge to edge, around the middle row; <see cref="Column0"/>..<see cref="Column1"/>
/// the columns that do, around the middle column (a first index above the last: no such band).
/// </summary>
internal readonly record struct SpriteCoverage(bool Empty, bool Opaque, uint Solid, int Row0, int Row1, int Column0, int Column1)
{
    public bool HasRows => Row0 <= Row1;

    public bool HasColumns => Column0 <= Column1;

    /// <summary>The solid colour's bytes in memory order (r, g, b, a).</summary>
    public byte SolidR => (byte)Solid;
    public byte SolidG => (byte)(Solid >> 8);
    public byte SolidB => (byte)(Solid >> 16);
    public byte SolidA => (byte)(Solid >> 24);

    /// <summary>Reads RGBA8 pixels, row-major, top row first.</summary>
    public static SpriteCoverage Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        bool empty = true, opaque = true;
        foreach (uint t in texels)
        {
            byte a = (byte)(t >> 24);
            empty &= a == 0;
            opaque &= a == 255;
        }
        uint solid = texels[height / 2 * width + width / 2];
        int row0 = height / 2, row1 = row0 - 1;
        if (RowIs(texels, width, row0, solid))
        {
            row1 = row0;
            while (row0 > 0 && RowIs(texels, width, row0 - 1, solid)) row0--;
            while (row1 < height - 1 && RowIs(texels, width, row1 + 1, solid)) row1++;
        }
        int column0 = width / 2, column1 = column0 - 1;
        if (ColumnIs(texels, width, height, column0, solid))
        {
            column1 = column0;
            while (column0 > 0 && ColumnIs(texels, width, height, column0 - 1, solid)) column0--;
            while (column1 < width - 1 && ColumnIs(texels, width, height, column1 + 1, solid)) column1++;
        }
        return new SpriteCoverage(empty, opaque, solid, row0, row1, column0, column1);
    }

    private static bool RowIs(ReadOnlySpan<uint> texels, int width, int row, uint solid)
    {
        foreach (uint t in texels.Slice(row * width, width))
            if (t != solid) return false;
        return true;
    }

    private static bool ColumnIs(ReadOnlySpan<uint> texels, int width, int height, int column, uint solid)
    {
        for (int i = column; i < width * height; i += width)
            if (texels[i] != solid) return false;
        return true;
    }
}
