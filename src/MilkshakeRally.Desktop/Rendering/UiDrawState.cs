using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The shader and blending the interface's next quads are drawn with. Plain colour (rectangles, the solid
/// middle of plates, the focus ring) goes through a shader that passes the vertex colour on and samples
/// nothing, which on a software GL costs about half of raylib's default shader a pixel; what is opaque is
/// drawn without blending. A change draws what is batched so far under the state it was made for. If the
/// shader does not compile, plain colour is drawn as before: raylib's default shader over the white texel
/// of its shapes texture.
/// </summary>
internal sealed class UiDrawState : IDisposable
{
    private readonly Shader _plain;
    private bool _plainOn;
    private bool _blendOff;

    public UiDrawState()
    {
        _plain = VertexColorShader.Load();
        PlainShaderValid = Raylib.IsShaderValid(_plain) && _plain.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when plain colour has to go through the default shader (with the shapes texture bound).</summary>
    public bool PlainShaderValid { get; }

    /// <summary>Plain colour is what the state is set for now.</summary>
    public bool IsPlain => _plainOn;

    /// <summary>Textures, blended: sprites and text.</summary>
    public void Textured() => Set(plain: false, opaque: false);

    /// <summary>Textures whose every texel is opaque under an opaque tint: no blending.</summary>
    public void TexturedOpaque() => Set(plain: false, opaque: true);

    /// <summary>Plain vertex colour; <paramref name="opaque"/> leaves blending off.</summary>
    public void Plain(bool opaque) => Set(plain: PlainShaderValid, opaque);

    /// <summary>Draws what is batched and goes back to raylib's default shader with blending on.</summary>
    public void Reset()
    {
        Set(plain: false, opaque: false);
        Rlgl.DrawRenderBatchActive();
    }

    private void Set(bool plain, bool opaque)
    {
        if (plain == _plainOn && opaque == _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (plain != _plainOn)
        {
            if (plain) Raylib.BeginShaderMode(_plain);
            else Raylib.EndShaderMode();
            _plainOn = plain;
        }
        if (opaque != _blendOff)
        {
            if (opaque) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            _blendOff = opaque;
        }
    }

    public void Dispose()
    {
        if (PlainShaderValid) Raylib.UnloadShader(_plain);
    }
}
