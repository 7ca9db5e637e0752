using System.Numerics;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// One piece of a sprite's quad: where it goes on the screen (<see cref="X0"/>..<see cref="X1"/>, <see cref="Y0"/>..<see cref="Y1"/>),
/// the part of the texture it shows, and whether every texel it samples is the sprite's solid colour.
/// </summary>
internal readonly record struct SpriteSlice(float X0, float Y0, float X1, float Y1, Vector2 Uv0, Vector2 Uv1, bool Solid);
