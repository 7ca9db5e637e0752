using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>The F3 corner readout: frame rate and what the renderer drew. Texts change only with their numbers.</summary>
internal sealed class StatsOverlay
{
    private readonly int[] _shown = { -1, -1, -1, -1, -1, -1 };
    private string _line1 = "", _line2 = "", _line3 = "";

    public void Draw(in RenderStats s, int uiItems)
    {
        if (Changed(0, s.MeshDraws) | Changed(1, s.Culled)) _line1 = $"draws {s.MeshDraws}  culled {s.Culled}";
        if (Changed(2, s.Shadows) | Changed(3, s.Particles)) _line2 = $"shadows {s.Shadows}  particles {s.Particles}";
        if (Changed(4, s.UploadedMeshes) | Changed(5, uiItems)) _line3 = $"meshes on GPU {s.UploadedMeshes}  UI items {uiItems}";
        Raylib.DrawRectangle(8, 8, 270, 92, new Color(0, 0, 0, 150));
        Raylib.DrawFPS(16, 14);
        Raylib.DrawText(_line1, 16, 40, 16, Color.White);
        Raylib.DrawText(_line2, 16, 58, 16, Color.White);
        Raylib.DrawText(_line3, 16, 76, 16, Color.White);
    }

    private bool Changed(int slot, int value)
    {
        if (_shown[slot] == value) return false;
        _shown[slot] = value;
        return true;
    }
}
