using System.Text.Unicode;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>The F3 corner readout: frame rate and what the renderer drew, formatted straight into UTF-8 buffers.</summary>
internal sealed unsafe class StatsOverlay
{
    private readonly byte[] _line1 = new byte[96];
    private readonly byte[] _line2 = new byte[96];
    private readonly byte[] _line3 = new byte[96];

    public void Draw(in RenderStats s, int uiItems)
    {
        // One byte is kept back on each line for the zero raylib reads up to.
        if (!Utf8.TryWrite(_line1.AsSpan(0, 95), $"draws {s.MeshDraws} ({s.MergedDraws} merged)  culled {s.Culled}", out int n1)) n1 = 0;
        if (!Utf8.TryWrite(_line2.AsSpan(0, 95), $"shadows {s.Shadows}  particles {s.Particles}", out int n2)) n2 = 0;
        if (!Utf8.TryWrite(_line3.AsSpan(0, 95), $"meshes on GPU {s.UploadedMeshes}  UI items {uiItems}", out int n3)) n3 = 0;
        _line1[n1] = 0;
        _line2[n2] = 0;
        _line3[n3] = 0;
        Raylib.DrawRectangle(8, 8, 270, 92, new Color(0, 0, 0, 150));
        Raylib.DrawFPS(16, 14);
        fixed (byte* a = _line1, b = _line2, c = _line3)
        {
            Raylib.DrawText((sbyte*)a, 16, 40, 16, Color.White);
            Raylib.DrawText((sbyte*)b, 16, 58, 16, Color.White);
            Raylib.DrawText((sbyte*)c, 16, 76, 16, Color.White);
        }
    }
}
