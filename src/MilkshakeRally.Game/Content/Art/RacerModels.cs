using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>
/// One model per shape, built from primitives in the racer's colour. Models stand on their anchor
/// (y = 0 is the ground), face +z, and are about two units wide so four fit side by side on the track.
/// Parts that move on their own (rotor, propellers) are built as separate meshes by <see cref="Spinner"/>.
/// </summary>
public static class RacerModels
{
    private static readonly Color4 Tyre = Color4.FromBytes(30, 30, 34);
    private static readonly Color4 Glass = Color4.FromBytes(170, 220, 250);
    private static readonly Color4 Metal = Color4.FromBytes(180, 184, 192);
    private static readonly Color4 Skin = Color4.FromBytes(245, 200, 160);
    private static readonly Color4 White = Color4.FromBytes(245, 245, 245);
    private static readonly Color4 Dark = Color4.FromBytes(50, 52, 60);

    /// <summary>The body mesh of <paramref name="shape"/> in the racer colour <paramref name="tint"/>.</summary>
    public static Mesh Body(Shape shape, Color4 tint)
    {
        var k = new ModelKit();
        var t = tint;
        var t2 = Color4.Lerp(tint, Color4.Black, 0.3f);
        switch (shape)
        {
            case Shape.Human:
                k.Box(new(0, 1.05f, 0), new(0.7f, 0.8f, 0.4f), t);                 // torso
                k.Sphere(new(0, 1.75f, 0), new(0.5f, 0.5f, 0.5f), Skin);           // head
                k.Box(new(0, 1.98f, -0.02f), new(0.52f, 0.14f, 0.52f), t2);        // cap
                k.Box(new(0, 1.98f, 0.24f), new(0.4f, 0.06f, 0.22f), t2);          // peak
                k.Box(new(-0.18f, 0.35f, 0), new(0.24f, 0.7f, 0.28f), Dark);       // legs
                k.Box(new(0.18f, 0.35f, 0), new(0.24f, 0.7f, 0.28f), Dark);
                k.Box(new(-0.47f, 1.05f, 0), new(0.2f, 0.7f, 0.22f), t);           // arms
                k.Box(new(0.47f, 1.05f, 0), new(0.2f, 0.7f, 0.22f), t);
                break;
            case Shape.Car:
                k.Box(new(0, 0.55f, 0), new(1.7f, 0.5f, 3.2f), t);
                k.Box(new(0, 1.0f, -0.2f), new(1.4f, 0.45f, 1.6f), t2);
                k.Box(new(0, 1.0f, 0.62f), new(1.3f, 0.36f, 0.05f), Glass);
                k.Box(new(0, 0.6f, 1.62f), new(1.2f, 0.16f, 0.05f), White);        // grille
                Wheels(k, 0.85f, 1.05f, 0.34f, 0.68f, 0.3f);
                break;
            case Shape.Helicopter:
                k.Sphere(new(0, 1.2f, 0.2f), new(1.6f, 1.4f, 2.4f), t);
                k.Sphere(new(0, 1.35f, 0.9f), new(1.1f, 0.8f, 1.0f), Glass);
                k.Box(new(0, 1.35f, -1.8f), new(0.3f, 0.3f, 2.2f), t2);            // tail boom
                k.Box(new(0, 1.8f, -2.8f), new(0.1f, 0.8f, 0.5f), t2);             // tail fin
                k.Box(new(0, 2.05f, 0.2f), new(0.15f, 0.3f, 0.15f), Dark);         // mast
                k.Box(new(-0.6f, 0.15f, 0.2f), new(0.1f, 0.1f, 2.2f), Dark);       // skids
                k.Box(new(0.6f, 0.15f, 0.2f), new(0.1f, 0.1f, 2.2f), Dark);
                k.Box(new(-0.6f, 0.4f, 0.2f), new(0.08f, 0.5f, 0.08f), Dark);
                k.Box(new(0.6f, 0.4f, 0.2f), new(0.08f, 0.5f, 0.08f), Dark);
                break;
            case Shape.Glider:
                k.Box(new(0, 2.0f, 0), new(4.2f, 0.12f, 1.2f), t, new(0, 0, 0));   // wing
                k.Box(new(-1.8f, 2.12f, 0), new(0.7f, 0.12f, 1.0f), t2, new(0, 0, 14));
                k.Box(new(1.8f, 2.12f, 0), new(0.7f, 0.12f, 1.0f), t2, new(0, 0, -14));
                k.Box(new(0, 1.5f, 0), new(0.05f, 1.0f, 0.05f), Dark);             // harness
                k.Box(new(0, 1.0f, 0), new(0.6f, 0.7f, 0.35f), t2);                // pilot
                k.Sphere(new(0, 1.55f, 0.05f), new(0.4f, 0.4f, 0.4f), Skin);
                k.Box(new(0, 0.55f, 0), new(0.5f, 0.4f, 0.3f), Dark);
                break;
            case Shape.Boat:
                k.Box(new(0, 0.45f, -0.2f), new(1.8f, 0.6f, 2.8f), t);
                k.Wedge(new(0, 0.45f, 1.6f), new(1.8f, 0.6f, 0.8f), t, new(0, 0, 0));
                k.Box(new(0, 0.85f, 0.0f), new(1.2f, 0.5f, 1.0f), White);          // cabin
                k.Box(new(0, 0.95f, 0.52f), new(1.0f, 0.25f, 0.05f), Glass);
                k.Box(new(0, 0.78f, -1.5f), new(0.5f, 0.4f, 0.3f), Dark);          // motor
                break;
            case Shape.MonsterTruck:
                k.Box(new(0, 1.25f, 0), new(1.9f, 0.6f, 3.0f), t);
                k.Box(new(0, 1.8f, -0.3f), new(1.6f, 0.55f, 1.4f), t2);
                k.Box(new(0, 1.8f, 0.42f), new(1.4f, 0.42f, 0.05f), Glass);
                k.Box(new(0, 0.95f, 0), new(1.2f, 0.15f, 2.6f), Dark);             // chassis
                Wheels(k, 1.05f, 1.1f, 0.6f, 1.2f, 0.5f);
                break;
            case Shape.Cycle:
                k.Wheel(new(0, 0.45f, 0.8f), 0.9f, 0.1f, Tyre);
                k.Wheel(new(0, 0.45f, -0.8f), 0.9f, 0.1f, Tyre);
                k.Box(new(0, 0.8f, 0), new(0.08f, 0.08f, 1.5f), t, new(-12, 0, 0)); // frame
                k.Box(new(0, 0.75f, 0.55f), new(0.08f, 0.7f, 0.08f), t, new(-20, 0, 0));
                k.Box(new(0, 0.75f, -0.35f), new(0.08f, 0.7f, 0.08f), t);
                k.Box(new(0, 1.12f, 0.68f), new(0.6f, 0.06f, 0.06f), Dark);        // bars
                k.Box(new(0, 1.35f, -0.15f), new(0.45f, 0.6f, 0.3f), t2);          // rider
                k.Sphere(new(0, 1.8f, -0.05f), new(0.38f, 0.38f, 0.38f), Skin);
                break;
            case Shape.Driller:
                k.Box(new(0, 0.75f, -0.4f), new(1.7f, 0.9f, 2.0f), t);
                k.Cone(new(0, 0.75f, 1.3f), new(1.0f, 1.4f, 1.0f), Metal, new(90, 0, 0));
                k.Box(new(0, 1.35f, -0.7f), new(1.0f, 0.4f, 0.9f), t2);
                k.Box(new(-0.75f, 0.3f, -0.4f), new(0.35f, 0.6f, 2.2f), Tyre);     // tracks
                k.Box(new(0.75f, 0.3f, -0.4f), new(0.35f, 0.6f, 2.2f), Tyre);
                break;
            case Shape.Scooty:
                k.Wheel(new(0, 0.3f, 0.8f), 0.6f, 0.18f, Tyre);
                k.Wheel(new(0, 0.3f, -0.75f), 0.6f, 0.18f, Tyre);
                k.Box(new(0, 0.5f, -0.2f), new(0.55f, 0.3f, 1.3f), t);             // deck
                k.Box(new(0, 0.8f, 0.65f), new(0.45f, 0.8f, 0.25f), t, new(-15, 0, 0));
                k.Box(new(0, 1.25f, 0.78f), new(0.7f, 0.07f, 0.07f), Dark);        // bars
                k.Box(new(0, 0.78f, -0.45f), new(0.5f, 0.2f, 0.7f), t2);           // seat
                k.Box(new(0, 1.25f, -0.3f), new(0.45f, 0.6f, 0.3f), t2);           // rider
                k.Sphere(new(0, 1.72f, -0.25f), new(0.38f, 0.38f, 0.38f), Skin);
                break;
            case Shape.SnowBike:
                k.Box(new(0, 0.12f, 0.4f), new(0.3f, 0.08f, 1.6f), Metal, new(0, 0, 0)); // ski
                k.Box(new(0, 0.35f, -0.6f), new(0.7f, 0.4f, 1.2f), Tyre);          // track
                k.Box(new(0, 0.75f, 0), new(0.8f, 0.45f, 2.0f), t);
                k.Wedge(new(0, 0.75f, 1.2f), new(0.8f, 0.45f, 0.5f), t, new(0, 180, 0));
                k.Box(new(0, 1.15f, 0.55f), new(0.7f, 0.06f, 0.06f), Dark);
                k.Box(new(0, 1.3f, -0.25f), new(0.45f, 0.6f, 0.3f), t2);
                k.Sphere(new(0, 1.75f, -0.2f), new(0.38f, 0.38f, 0.38f), Skin);
                break;
            case Shape.Train:
                k.Box(new(0, 0.95f, -0.3f), new(1.6f, 1.2f, 2.6f), t);
                k.Cylinder(new(0, 0.95f, 1.2f), new(1.1f, 1.2f, 1.1f), t2, new(90, 0, 0)); // boiler
                k.Box(new(0, 1.8f, 1.4f), new(0.35f, 0.7f, 0.35f), Dark);          // chimney
                k.Box(new(0, 1.7f, -0.6f), new(1.7f, 0.2f, 1.8f), Dark);           // roof
                k.Box(new(0, 1.2f, 0.5f), new(1.2f, 0.45f, 0.05f), Glass);
                Wheels(k, 0.82f, 1.0f, 0.35f, 0.7f, 0.2f);
                k.Wheel(new(-0.82f, 0.35f, 0), 0.7f, 0.2f, Tyre);
                k.Wheel(new(0.82f, 0.35f, 0), 0.7f, 0.2f, Tyre);
                break;
            case Shape.SurfBoat:
                k.Box(new(0, 0.15f, 0), new(0.9f, 0.12f, 2.6f), t);
                k.Sphere(new(0, 0.15f, 1.25f), new(0.9f, 0.12f, 0.5f), t);
                k.Box(new(0, 0.23f, 0), new(0.12f, 0.02f, 2.4f), White);           // stripe
                k.Box(new(0, 0.75f, -0.1f), new(0.4f, 0.7f, 0.3f), t2);            // rider, knees bent
                k.Box(new(0, 1.3f, 0), new(0.5f, 0.5f, 0.3f), t2);
                k.Sphere(new(0, 1.75f, 0.05f), new(0.38f, 0.38f, 0.38f), Skin);
                k.Box(new(-0.5f, 1.3f, 0), new(0.5f, 0.12f, 0.12f), t2, new(0, 0, 20));
                k.Box(new(0.5f, 1.3f, 0), new(0.5f, 0.12f, 0.12f), t2, new(0, 0, -20));
                break;
        }
        return k.Build($"{shape}");
    }

    /// <summary>The spinning part of a shape (helicopter rotor), or null for shapes without one.</summary>
    public static Mesh? Spinner(Shape shape) => shape switch
    {
        Shape.Helicopter => new ModelKit()
            .Box(Vector3.Zero, new(4.6f, 0.05f, 0.25f), Dark)
            .Box(Vector3.Zero, new(0.25f, 0.05f, 4.6f), Dark)
            .Build("rotor"),
        _ => null,
    };

    /// <summary>Where the spinner sits on the model.</summary>
    public static Vector3 SpinnerOffset(Shape shape) => shape == Shape.Helicopter ? new Vector3(0, 2.22f, 0.2f) : Vector3.Zero;

    /// <summary>Four wheels at ±x, ±z.</summary>
    private static void Wheels(ModelKit k, float x, float z, float y, float diameter, float width)
    {
        k.Wheel(new(-x, y, z), diameter, width, Tyre);
        k.Wheel(new(x, y, z), diameter, width, Tyre);
        k.Wheel(new(-x, y, -z), diameter, width, Tyre);
        k.Wheel(new(x, y, -z), diameter, width, Tyre);
    }
}
