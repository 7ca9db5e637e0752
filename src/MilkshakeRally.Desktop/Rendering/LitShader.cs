using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The world's shader: vertex colour × material colour, lit by one sun and the ambient light, an optional
/// highlight for glossy surfaces, emission on top, and distance fog. Three forms: lit per pixel (every surface
/// on a hardware GL, glossy ones everywhere, since their highlight moves across a face), lit per vertex (the
/// rest on a software GL: the track is made of flat faces, so the sun lands on them just the same), and prelit
/// (still batches on a software GL, their light baked into their colours, see <see cref="SunLight"/>). The
/// per-vertex forms leave a pixel only the fog's clamp and mix: the fog factor is worked out at the vertices
/// and carried unclamped, so across a face it follows the distance between its corners. That line never runs
/// nearer than the face itself (distance is convex), so a long face, one end deep in the fog and the other
/// near, fades into it as it should and nothing shows less fog than per pixel. Uniform values are cached so a
/// run of draws with the same material sets nothing.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 surface;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDir;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
            vec3 toEye = normalize(viewPos - fragPosition);
            if (surface.x > 0.5)
            {
                vec3 h = normalize(toLight + toEye);
                lit += lightColor * pow(max(dot(n, h), 0.0), 40.0) * 0.55;
            }
            lit = mix(lit, base.rgb, surface.y);
            lit += emission;
            float d = length(viewPos - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    // The fog of the per-vertex forms, shared so a prelit batch and a vertex-lit part beside it fade alike.
    // Unclamped, so it stays affine in the distance along a face; clamped per pixel.
    private const string FogAtVertex = "uniform vec2 fogRange; " +
        "float fogAt(vec3 position) { return (length(viewPos - position) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001); }";

    private const string VertexLitVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPos;
        {{FogAtVertex}}
        uniform vec2 surface;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
            lit = mix(lit, base.rgb, surface.y);
            fragColor = vec4(lit + emission, base.a);
            fragFog = fogAt(position);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Still batches carry their light in their colours (see SunLight), at half scale: only the fog is left.
    private const string PrelitVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        {{FogAtVertex}}
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vec4(vertexColor.rgb * 2.0, vertexColor.a);
            fragFog = fogAt(position);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, clamp(fragFog, 0.0, 1.0)), fragColor.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _emission, _viewPos, _fogColor, _fogRange, _surface;
    private Vector3 _lastEmission = new(float.NaN);
    private Vector2 _lastSurface = new(float.NaN);

    /// <param name="form">Where the light is worked out: per pixel, per vertex (the fog only clamped and mixed per
    /// pixel), or ahead, in the vertex colours.</param>
    public LitShader(LightingForm form = LightingForm.PerPixel)
    {
        Form = form;
        var shader = form switch
        {
            LightingForm.PerVertex => Raylib.LoadShaderFromMemory(VertexLitVertexSource, VertexLitFragmentSource),
            LightingForm.Prelit => Raylib.LoadShaderFromMemory(PrelitVertexSource, VertexLitFragmentSource),
            _ => Raylib.LoadShaderFromMemory(VertexSource, FragmentSource),
        };
        IsValid = Raylib.IsShaderValid(shader);
        // One that did not compile comes back without its locations: raylib's own shader draws instead (unlit),
        // and the uniforms it lacks are simply not set.
        Shader = IsValid ? shader : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _surface = Raylib.GetShaderLocation(Shader, "surface");
        // raylib binds matModel only when asked for it by location.
        if (IsValid) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
    }

    public Shader Shader { get; }

    public LightingForm Form { get; }

    public bool IsValid { get; }

    /// <summary>Per-frame values: the sun, ambient light, fog, and the eye (all in the renderer's space).</summary>
    public void SetFrame(Vector3 lightDirection, Color4 light, Color4 ambient, Vector3 eye, Color4 fog, float fogStart, float fogEnd)
    {
        Set(_lightDir, lightDirection);
        Set(_lightColor, new Vector3(light.R, light.G, light.B));
        Set(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(_viewPos, eye);
        Set(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        var range = new Vector2(fogStart, fogEnd);
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        _lastEmission = new Vector3(float.NaN);
        _lastSurface = new Vector2(float.NaN);
    }

    /// <summary>Per-draw values of a material; set only when they differ from the last draw's.</summary>
    public void SetSurface(Vector3 emission, bool glossy, bool flat)
    {
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            Set(_emission, emission);
        }
        var surface = new Vector2(glossy ? 1f : 0f, flat ? 1f : 0f);
        if (surface != _lastSurface)
        {
            _lastSurface = surface;
            Raylib.SetShaderValue(Shader, _surface, &surface, ShaderUniformDataType.Vec2);
        }
    }

    private void Set(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
