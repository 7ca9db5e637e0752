using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// For --profile: how often a pixel of the opaque world is shaded. Every <see cref="SampleEveryFrames"/>th
/// frame drawn through a camera, the frame's opaque draws are noted and drawn once more into a target of
/// their own, each fragment adding one to its pixel (additive blending of a constant): once with the depth test
/// as the frame had it, in the frame's order (the fragments a GL that tests depth before shading goes on to
/// shade), and once without (every fragment the triangles cover). The pixels are then read back and summed.
/// Only made when asked for; the renderer's frames otherwise never look at it.
/// </summary>
internal sealed unsafe class OverdrawCounter : IDisposable
{
    public const int SampleEveryFrames = 500;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    private readonly List<(RlMesh Mesh, Matrix4x4 Model)> _draws = new();
    private readonly Shader _shader;
    private readonly bool _valid;
    private RlMaterial _material;
    private RenderTexture2D _target;
    private long _frames;
    private int _samples;
    private long _pixels, _covered, _shaded, _drawn;

    public OverdrawCounter()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _valid = Raylib.IsShaderValid(_shader);
        _material = Raylib.LoadMaterialDefault();
        // The default shader would count vertex colours and textures: without its own, nothing is counted.
        if (_valid) _material.Shader = _shader;
    }

    /// <summary>Whether this frame's opaque draws are being noted.</summary>
    public bool Recording { get; private set; }

    /// <summary>A frame through a camera starts: true when it is one to count.</summary>
    public bool BeginFrame()
    {
        _draws.Clear();
        Recording = _frames++ % SampleEveryFrames == SampleEveryFrames - 1;
        return Recording;
    }

    public void Record(in RlMesh mesh, in Matrix4x4 model)
    {
        if (Recording) _draws.Add((mesh, model));
    }

    public void StopRecording() => Recording = false;

    /// <summary>Draws the noted opaque draws again, counting, and adds the frame's figures (call outside the 3D mode).</summary>
    public void Count(Camera3D camera, in Matrix4x4 projection, int width, int height)
    {
        if (!_valid || _draws.Count == 0 || width <= 0 || height <= 0) return;
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Blank);
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(projection);
        Raylib.BeginBlendMode(BlendMode.Additive);
        // One in red for each fragment that passes the depth test as the frame drew them, one in green for
        // each fragment at all.
        Pass(new Color(1, 0, 0, 255));
        Rlgl.DisableDepthTest();
        Pass(new Color(0, 1, 0, 255));
        Rlgl.EnableDepthTest();
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data is null) return;
            var px = (byte*)image.Data;
            long n = (long)image.Width * image.Height;
            for (long i = 0; i < n; i++)
            {
                byte shaded = px[i * 4], drawn = px[i * 4 + 1];
                _shaded += shaded;
                _drawn += drawn;
                if (drawn > 0) _covered++;
            }
            _pixels += n;
            _samples++;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        _draws.Clear();
    }

    private void Pass(Color colour)
    {
        _material.Maps[0].Color = colour;
        for (int i = 0; i < _draws.Count; i++)
        {
            var (mesh, model) = _draws[i];
            Raylib.DrawMesh(mesh, _material, model);
        }
    }

    /// <summary>The figures over the frames counted, as a --profile line.</summary>
    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        if (!_valid)
        {
            output.WriteLine("profile: overdraw of the opaque world not counted: its shader did not compile");
            return;
        }
        if (_samples == 0 || _covered == 0)
        {
            output.WriteLine("profile: overdraw of the opaque world: no frame counted");
            return;
        }
        output.WriteLine(string.Format(c,
            "profile: overdraw of the opaque world over {0} frames: {1:F2} fragments shaded per pixel it covers ({2:F0} % of the screen), {3:F2} drawn there without the depth test",
            _samples, (double)_shaded / _covered, 100.0 * _covered / _pixels, (double)_drawn / _covered));
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.MemFree(_material.Maps);
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}
