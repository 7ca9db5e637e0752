using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>The particle effects: shape-shift puff, boat wake, finish confetti.</summary>
public static class Effects
{
    /// <summary>A sparkling puff around the racer while it changes shape.</summary>
    public static ParticleEmitter ShapeShift(Color4 tint) => new()
    {
        Capacity = 96,
        Burst = 40,
        EmissionRate = 60,
        PlayOnEnable = true,
        LifetimeMin = 0.25f,
        LifetimeMax = 0.45f,
        SpeedMin = 2f,
        SpeedMax = 4.5f,
        SpreadDegrees = 180,
        EmitBoxSize = new Vector3(1.6f, 1.8f, 1.6f),
        StartSize = 0.55f,
        EndSize = 0.1f,
        StartColor = Color4.Lerp(tint, Color4.White, 0.6f),
        EndColor = tint.WithAlpha(0),
        Palette = new[] { Color4.White, Color4.Lerp(tint, Color4.White, 0.4f), Color4.FromBytes(255, 230, 120) },
        Drag = 2f,
    };

    /// <summary>White spray behind a boat, left in the world as it moves on.</summary>
    public static ParticleEmitter Wake() => new()
    {
        Capacity = 160,
        EmissionRate = 70,
        PlayOnEnable = false,
        LifetimeMin = 0.5f,
        LifetimeMax = 0.9f,
        SpeedMin = 1f,
        SpeedMax = 2.5f,
        Direction = new Vector3(0, 0.6f, -1),
        SpreadDegrees = 35,
        EmitBoxSize = new Vector3(1.2f, 0.1f, 0.2f),
        Gravity = new Vector3(0, -4, 0),
        StartSize = 0.35f,
        EndSize = 0.7f,
        StartColor = Color4.White.WithAlpha(0.9f),
        EndColor = Color4.FromBytes(200, 230, 255, 0),
        WorldSpace = true,
    };

    /// <summary>Confetti raining over the finish line.</summary>
    public static ParticleEmitter Confetti() => new()
    {
        Capacity = 400,
        Burst = 150,
        EmissionRate = 80,
        Duration = 4,
        PlayOnEnable = true,
        LifetimeMin = 2f,
        LifetimeMax = 3.5f,
        SpeedMin = 4f,
        SpeedMax = 9f,
        Direction = Vector3.UnitY,
        SpreadDegrees = 50,
        EmitBoxSize = new Vector3(12, 0.5f, 1),
        Gravity = new Vector3(0, -5, 0),
        Drag = 0.8f,
        StartSize = 0.3f,
        EndSize = 0.25f,
        Look = ParticleLook.Square,
        Palette = new[]
        {
            Palette.Player, Palette.Yellow, Palette.GreenRival, Palette.RedRival, Palette.Milkshake, Color4.White,
        },
    };
}
