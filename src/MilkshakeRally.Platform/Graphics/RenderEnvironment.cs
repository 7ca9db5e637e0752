using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// The light and air of the world: one sun (a directional light), the ambient light, distance fog toward
/// the horizon and the sky's gradient. Scenes set it when they are built; the renderer reads it every frame.
/// </summary>
public sealed class RenderEnvironment
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>The direction the sunlight travels (pointing away from the sun), unit length.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    public Color4 LightColor { get; set; } = new(0.82f, 0.8f, 0.74f);

    /// <summary>Light that reaches every surface from everywhere (the sky's share).</summary>
    public Color4 AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Colour at the top of the screen.</summary>
    public Color4 SkyTopColor { get; set; } = new(0.32f, 0.6f, 0.95f);

    /// <summary>Colour at the horizon; fog fades toward it by default.</summary>
    public Color4 SkyHorizonColor { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>Colour below the horizon where nothing is drawn.</summary>
    public Color4 GroundColor { get; set; } = new(0.55f, 0.72f, 0.5f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Fog colour; null uses <see cref="SkyHorizonColor"/> so far things melt into the sky.</summary>
    public Color4? FogColor { get; set; }

    /// <summary>Distance at which fog begins, in world units.</summary>
    public float FogStart { get; set; } = 80f;

    /// <summary>Distance at which everything is fog colour.</summary>
    public float FogEnd { get; set; } = 320f;

    /// <summary>Darkness of blob shadows at their centre (0 none, 1 black).</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    public Color4 EffectiveFogColor => FogColor ?? SkyHorizonColor;
}
