using System.Numerics;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>
/// One model per shape, built from primitives in the racer's colour. Models stand on their anchor
/// (y = 0 is the ground), face +z, and are about two units wide so four fit side by side on the track.
/// Parts that move on their own (limbs, wheels, rotors, the drill) are separate meshes: <see cref="Parts"/>.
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
                k.Box(new(0, 0.72f, 0), new(0.6f, 0.12f, 0.32f), Dark);            // hips (legs and arms swing: Parts)
                break;
            case Shape.Car:
                k.Box(new(0, 0.55f, 0), new(1.7f, 0.5f, 3.2f), t);
                k.Box(new(0, 1.0f, -0.2f), new(1.4f, 0.45f, 1.6f), t2);
                k.Box(new(0, 1.0f, 0.62f), new(1.3f, 0.36f, 0.05f), Glass);
                k.Box(new(0, 0.6f, 1.62f), new(1.2f, 0.16f, 0.05f), White);        // grille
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
                break;
            case Shape.Cycle:
                k.Box(new(0, 0.8f, 0), new(0.08f, 0.08f, 1.5f), t, new(-12, 0, 0)); // frame
                k.Box(new(0, 0.75f, 0.55f), new(0.08f, 0.7f, 0.08f), t, new(-20, 0, 0));
                k.Box(new(0, 0.75f, -0.35f), new(0.08f, 0.7f, 0.08f), t);
                k.Box(new(0, 1.12f, 0.68f), new(0.6f, 0.06f, 0.06f), Dark);        // bars
                k.Box(new(0, 1.35f, -0.15f), new(0.45f, 0.6f, 0.3f), t2);          // rider
                k.Sphere(new(0, 1.8f, -0.05f), new(0.38f, 0.38f, 0.38f), Skin);
                break;
            case Shape.Driller:
                k.Box(new(0, 0.75f, -0.4f), new(1.7f, 0.9f, 2.0f), t);
                k.Box(new(0, 1.35f, -0.7f), new(1.0f, 0.4f, 0.9f), t2);
                k.Box(new(-0.75f, 0.3f, -0.4f), new(0.35f, 0.6f, 2.2f), Tyre);     // tracks
                k.Box(new(0.75f, 0.3f, -0.4f), new(0.35f, 0.6f, 2.2f), Tyre);
                break;
            case Shape.Scooty:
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

    /// <summary>
    /// A part of a model that moves on its own, built around its pivot: limbs the model's clip swings (by
    /// <see cref="Name"/>), or wheels, rotors and drills that spin at <see cref="Spin"/> degrees per second about
    /// their own axes.
    /// </summary>
    public readonly record struct Part(string Name, Mesh Mesh, Vector3 Pivot, Vector3 Spin = default);

    /// <summary>Degrees per second of a spinning wheel, rotor or drill: fast enough to read as moving.</summary>
    private const float WheelSpin = 720f, RotorSpin = 900f, DrillSpin = 600f;

    /// <summary>The moving parts of <paramref name="shape"/>, in the racer colour <paramref name="tint"/>.</summary>
    public static Part[] Parts(Shape shape, Color4 tint)
    {
        var t = tint;
        var t2 = Color4.Lerp(tint, Color4.Black, 0.3f);
        switch (shape)
        {
            case Shape.Human:
                return new[]
                {
                    Limb("legL", new(-0.18f, 0.72f, 0), new(0.24f, 0.72f, 0.28f), Dark),
                    Limb("legR", new(0.18f, 0.72f, 0), new(0.24f, 0.72f, 0.28f), Dark),
                    Limb("armL", new(-0.47f, 1.4f, 0), new(0.2f, 0.7f, 0.22f), t),
                    Limb("armR", new(0.47f, 1.4f, 0), new(0.2f, 0.7f, 0.22f), t),
                };
            case Shape.Car:
                return Axles(0.85f, 0.34f, 0.68f, 0.3f, 1.05f, -1.05f);
            case Shape.MonsterTruck:
                return Axles(1.05f, 0.6f, 1.2f, 0.5f, 1.1f, -1.1f);
            case Shape.Train:
                return Axles(0.82f, 0.35f, 0.7f, 0.2f, 1.0f, 0f, -1.0f);
            case Shape.Cycle:
                return new[] { Wheel("wheelF", new(0, 0.45f, 0.8f), 0.9f, 0.1f), Wheel("wheelR", new(0, 0.45f, -0.8f), 0.9f, 0.1f) };
            case Shape.Scooty:
                return new[] { Wheel("wheelF", new(0, 0.3f, 0.8f), 0.6f, 0.18f), Wheel("wheelR", new(0, 0.3f, -0.75f), 0.6f, 0.18f) };
            case Shape.Helicopter:
                return new[]
                {
                    new Part("rotor", new ModelKit()
                        .Box(Vector3.Zero, new(4.6f, 0.05f, 0.25f), Dark)
                        .Box(Vector3.Zero, new(0.25f, 0.05f, 4.6f), Dark)
                        .Build("rotor"), new(0, 2.22f, 0.2f), new(0, RotorSpin, 0)),
                    new Part("tailRotor", new ModelKit()
                        .Box(Vector3.Zero, new(0.04f, 0.9f, 0.12f), Dark)
                        .Build("tail rotor"), new(0.1f, 1.8f, -2.9f), new(RotorSpin, 0, 0)),
                };
            case Shape.Driller:
                return new[]
                {
                    new Part("drill", new ModelKit()
                        .Cone(Vector3.Zero, new(1.0f, 1.4f, 1.0f), Metal, new(90, 0, 0))
                        .Box(new(0, 0.3f, 0), new(0.08f, 0.08f, 1.1f), t2)
                        .Build("drill"), new(0, 0.75f, 1.3f), new(0, 0, DrillSpin)),
                };
            default:
                return Array.Empty<Part>();
        }
    }

    /// <summary>How far below the racer's feet a model sits: the boats float above the water, their hulls on it.</summary>
    public static float ModelDrop(Shape shape, float floatHeight) =>
        shape is Shape.Boat or Shape.SurfBoat ? floatHeight + 0.1f : 0f;

    /// <summary>The model's own motion while shown: the human walks, boats bob, the glider sways; null for none.</summary>
    public static MotionClip? Idle(Shape shape) => shape switch
    {
        Shape.Human => Walk,
        Shape.Boat => Bob,
        Shape.SurfBoat => Bob,
        Shape.Glider => Sway,
        _ => null,
    };

    /// <summary>Where the wake of a boat shape streams from, or null for shapes without one.</summary>
    public static Vector3? WakeOrigin(Shape shape) => shape switch
    {
        Shape.Boat => new Vector3(0, 0.3f, -1.8f),
        Shape.SurfBoat => new Vector3(0, 0.15f, -1.3f),
        _ => null,
    };

    /// <summary>Legs and arms swinging against each other, one stride every 0.6 s.</summary>
    public static readonly MotionClip Walk = BuildWalk();

    /// <summary>A boat rocking on the waves.</summary>
    public static readonly MotionClip Bob = new MotionClip("bob", 1.6f, loop: true)
        .Key(MotionProperty.Offset, 0f, Vector3.Zero).Key(MotionProperty.Offset, 0.8f, new(0, 0.09f, 0)).Key(MotionProperty.Offset, 1.6f, Vector3.Zero)
        .Key(MotionProperty.Rotation, 0f, new(0, 0, -3)).Key(MotionProperty.Rotation, 0.8f, new(2, 0, 3)).Key(MotionProperty.Rotation, 1.6f, new(0, 0, -3));

    /// <summary>A glider swaying in the air.</summary>
    public static readonly MotionClip Sway = new MotionClip("sway", 2.4f, loop: true)
        .Key(MotionProperty.Rotation, 0f, new(0, 0, -5)).Key(MotionProperty.Rotation, 1.2f, new(0, 0, 5)).Key(MotionProperty.Rotation, 2.4f, new(0, 0, -5))
        .Key(MotionProperty.Offset, 0f, Vector3.Zero).Key(MotionProperty.Offset, 1.2f, new(0, 0.15f, 0)).Key(MotionProperty.Offset, 2.4f, Vector3.Zero);

    /// <summary>The racer's "out": its models shrink and turn away while the shape-shift effect shows.</summary>
    public static readonly MotionClip ShiftOut = new MotionClip("shift out", 0.25f)
        .Key(MotionProperty.Scale, 0f, Vector3.One, ModelsName).Key(MotionProperty.Scale, 0.25f, new(0.3f, 0.3f, 0.3f), ModelsName)
        .Key(MotionProperty.Rotation, 0f, Vector3.Zero, ModelsName).Key(MotionProperty.Rotation, 0.25f, new(0, 180, 0), ModelsName);

    /// <summary>The human's own "out": a hop with the arms thrown up as it leaves.</summary>
    public static readonly MotionClip HumanOut = new MotionClip("human out", 0.25f)
        .Key(MotionProperty.Offset, 0f, Vector3.Zero).Key(MotionProperty.Offset, 0.12f, new(0, 0.4f, 0)).Key(MotionProperty.Offset, 0.25f, new(0, 0.2f, 0))
        .Key(MotionProperty.Rotation, 0f, Vector3.Zero, "armL").Key(MotionProperty.Rotation, 0.12f, new(0, 0, -150), "armL")
        .Key(MotionProperty.Rotation, 0f, Vector3.Zero, "armR").Key(MotionProperty.Rotation, 0.12f, new(0, 0, 150), "armR");

    /// <summary>The name of the racer's child that holds the twelve models (the "out" clip moves it).</summary>
    public const string ModelsName = "Models";

    private static MotionClip BuildWalk()
    {
        const float stride = 0.6f, swing = 32f;
        var clip = new MotionClip("walk", stride, loop: true);
        for (int i = 0; i <= 4; i++)
        {
            float time = stride * i / 4;
            float a = swing * (i switch { 1 => 1, 3 => -1, _ => 0 });
            clip.Key(MotionProperty.Rotation, time, new(a, 0, 0), "legL")
                .Key(MotionProperty.Rotation, time, new(-a, 0, 0), "legR")
                .Key(MotionProperty.Rotation, time, new(-a * 0.8f, 0, 0), "armL")
                .Key(MotionProperty.Rotation, time, new(a * 0.8f, 0, 0), "armR")
                .Key(MotionProperty.Offset, time, new(0, i % 2 == 1 ? 0.06f : 0f, 0));
        }
        return clip;
    }

    /// <summary>A limb hanging from its pivot (hip or shoulder).</summary>
    private static Part Limb(string name, Vector3 pivot, Vector3 size, Color4 color) =>
        new(name, new ModelKit().Box(new(0, -size.Y / 2, 0), size, color).Build(name), pivot);

    private static Part Wheel(string name, Vector3 pivot, float diameter, float width) =>
        new(name, new ModelKit().Wheel(Vector3.Zero, diameter, width, Tyre)
            .Box(Vector3.Zero, new(width * 1.1f, diameter * 0.7f, diameter * 0.12f), Metal).Build(name), pivot, new(WheelSpin, 0, 0));

    /// <summary>Axles with a wheel at ±<paramref name="x"/>, one per z in <paramref name="zs"/>, each spinning about its own x.</summary>
    private static Part[] Axles(float x, float y, float diameter, float width, params float[] zs)
    {
        var parts = new Part[zs.Length];
        for (int i = 0; i < zs.Length; i++)
        {
            var kit = new ModelKit()
                .Wheel(new(-x, 0, 0), diameter, width, Tyre).Wheel(new(x, 0, 0), diameter, width, Tyre)
                // Hub caps, so the spin shows.
                .Box(new(-x, 0, 0), new(width * 1.1f, diameter * 0.7f, diameter * 0.12f), Metal)
                .Box(new(x, 0, 0), new(width * 1.1f, diameter * 0.7f, diameter * 0.12f), Metal);
            parts[i] = new Part($"axle{i}", kit.Build($"axle{i}"), new(0, y, zs[i]), new(WheelSpin, 0, 0));
        }
        return parts;
    }
}
