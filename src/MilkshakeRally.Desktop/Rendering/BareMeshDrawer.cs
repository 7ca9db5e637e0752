using System.Numerics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The yardstick of the render benchmark: raylib's own DrawMesh with our lit shader and nothing else — no
/// scene, no culling, no per-material uniforms. Its cost per mesh is the floor our renderer is measured against.
/// </summary>
internal sealed unsafe class BareMeshDrawer : IDisposable
{
    private readonly LitShader _shader = new();
    private Raylib_cs.Material _material;

    public BareMeshDrawer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public LitShader Shader => _shader;

    /// <summary>Draws one uploaded mesh with a colour at a model matrix already in raylib's layout.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, Color color, in Matrix4x4 model)
    {
        _material.Maps[0].Color = color;
        Raylib.DrawMesh(mesh, _material, model);
    }

    public void Dispose()
    {
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
    }
}
