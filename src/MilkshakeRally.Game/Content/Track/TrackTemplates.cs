using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;
using static MilkshakeRally.Game.Content.Track.TrackLayout;

namespace MilkshakeRally.Game.Content.Track;

/// <summary>
/// The track templates: at least one piece per shape, each on the surface layer its shape reads, with
/// its own colour and silhouette; milkshake pick-ups on the walking pieces, breakable stones on the
/// driller's; and the finish line, whose first child is the confetti shown when the player finishes.
/// </summary>
public static class TrackTemplates
{
    private const float L = PieceLength;
    private const float W = Width;
    private const float Slab = SlabDepth;

    /// <summary>The templates per shape value, entry v for shape v, with materials of their own.</summary>
    public static ShapeData[] BuildShapeDatas() => BuildShapeDatas(new TrackMaterials());

    /// <summary>The templates per shape value, entry v for shape v, drawn with <paramref name="m"/>.</summary>
    public static ShapeData[] BuildShapeDatas(TrackMaterials m)
    {
        var road = Piece(Road(m), 0, L);
        var stairs = Piece(Stairs(m), 3, L);
        var wall = Piece(Wall(m), 0, L);
        var ramp = Piece(Ramp(m), -RampDrop, L);
        var sea = Piece(Sea(m), 0, L);
        var sand = Piece(Sand(m), 0, L);
        var bridge = Piece(Bridge(m), 0, L);
        var stones = Piece(Stones(m), 0, L);
        var ice = Piece(Ice(m), 0, L);
        var rail = Piece(Railway(m), 0, L);

        var datas = new ShapeData[12];
        Set(datas, Shape.Human, stairs);
        Set(datas, Shape.Car, road);
        Set(datas, Shape.Helicopter, wall);
        Set(datas, Shape.Glider, ramp);
        Set(datas, Shape.Boat, sea);
        Set(datas, Shape.MonsterTruck, sand);
        Set(datas, Shape.Cycle, bridge);
        Set(datas, Shape.Driller, stones);
        Set(datas, Shape.Scooty, bridge);
        Set(datas, Shape.SnowBike, ice);
        Set(datas, Shape.Train, rail);
        Set(datas, Shape.SurfBoat, sea);
        return datas;
    }

    private static void Set(ShapeData[] datas, Shape s, params SurfacePrefabData[] pieces) =>
        datas[(int)s] = new ShapeData { shape = s, surfacePrefabs = pieces };

    private static SurfacePrefabData Piece(SceneObject prefab, float rise, float advance) =>
        new() { prefab = prefab, Ylength = rise, Zlength = advance };

    // ---- pieces ----

    /// <summary>Grey asphalt with white centre dashes: the car's.</summary>
    private static SceneObject Road(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Road");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "Road", Palette.Road);
        for (float z = 2; z < L; z += 6)
        {
            b.Look(new(-LaneSpacing, 0.01f, z + 1.5f), new(0.25f, 0.02f, 3f), Palette.RoadDash);
            b.Look(new(0, 0.01f, z + 1.5f), new(0.25f, 0.02f, 3f), Palette.RoadDash);
            b.Look(new(LaneSpacing, 0.01f, z + 1.5f), new(0.25f, 0.02f, 3f), Palette.RoadDash);
        }
        Kerbs(b, Palette.RoadDash, Palette.WallRed);
        return b.Build(m.Track);
    }

    /// <summary>Orange steps, alternately lighter, rising 3 units: the human's.</summary>
    private static SceneObject Stairs(TrackMaterials m)
    {
        const int steps = 10;
        const float stepRise = 0.3f, stepRun = 2f, entry = 3f;
        var b = new TrackPieceBuilder("Stairs");
        var light = Color4.Lerp(Palette.Stairs, Color4.White, 0.25f);
        b.Solid(new(0, -Slab / 2, entry / 2), new(W, Slab, entry), "Stairs", Palette.Stairs);
        for (int i = 0; i < steps; i++)
        {
            float top = (i + 1) * stepRise;
            float z0 = entry + i * stepRun;
            b.Solid(new(0, (top - Slab) / 2, z0 + stepRun / 2), new(W, top + Slab, stepRun), "Stairs", (i & 1) == 0 ? light : Palette.Stairs);
        }
        float landing = L - entry - steps * stepRun;
        float h = steps * stepRise;
        b.Solid(new(0, (h - Slab) / 2, L - landing / 2), new(W, h + Slab, landing), "Stairs", light);
        b.Child(Milkshake(m), new(TrackLayout.Lanes[0], h + 0.8f, L - 4));
        b.Child(Milkshake(m), new(TrackLayout.Lanes[2], h + 0.8f, L - 4));
        return b.Build(m.Track);
    }

    /// <summary>Height of the helicopter's wall: more than anything climbs, low enough that a helicopter over it still
    /// crosses the finish trigger.</summary>
    public const float WallHeight = 6f;

    /// <summary>
    /// A tall red-and-white wall across a road: only the helicopter gets over. The road around it is a blocker too,
    /// so whatever reaches the piece reads "Blocker" below and turns into the helicopter at once, rather than
    /// reading "Road" and, with no fast vehicle offered, drawing a random shape that may be the one it stands in.
    /// </summary>
    private static SceneObject Wall(TrackMaterials m)
    {
        const float height = WallHeight, thick = 1.2f, at = L / 2;
        var b = new TrackPieceBuilder("Wall");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "Blocker", Palette.Road);
        b.Collider(new(0, height / 2, at), new(W + 2, height, thick), "Blocker");
        const int bands = 6;
        for (int i = 0; i < bands; i++)
        {
            float bh = height / bands;
            b.Look(new(0, bh * (i + 0.5f), at), new(W + 2, bh, thick), (i & 1) == 0 ? Palette.WallRed : Palette.WallWhite);
        }
        Kerbs(b, Palette.WallWhite, Palette.WallRed);
        return b.Build(m.Track);
    }

    /// <summary>How far a ramp piece falls from its start to its end.</summary>
    public const float RampDrop = 6f;

    /// <summary>
    /// A flat striped yellow deck ending in a sheer drop of <see cref="RampDrop"/>: the glider's. The glider skims
    /// the deck at full speed (ramps are no ground it brakes near) and sails off the edge. Everything else crawls
    /// or stops on the deck and falls off its end onto the next piece. The deck is flat because a vehicle on
    /// reducing ground moves along its heading: on ground falling away under it, it would hang level in the air.
    /// </summary>
    private static SceneObject Ramp(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Ramp");
        var face = Color4.Lerp(Palette.Ramp, Palette.Sand, 0.5f);
        const float depth = RampDrop + Slab;
        b.Solid(new(0, -depth / 2, L / 2), new(W, depth, L), "Ramp", Palette.Ramp);
        // Dark stripes across the deck, chevrons pointing at the edge, and the cliff face under it.
        for (float z = 2; z < L - 2; z += 4)
            b.Look(new(0, 0.01f, z), new(W, 0.02f, 1f), Palette.RampStripe);
        foreach (float x in TrackLayout.Lanes)
        {
            b.Look(new(x - 0.45f, 0.03f, L - 1.2f), new(0.25f, 0.02f, 1.3f), Palette.RampStripe, new(0, 35, 0));
            b.Look(new(x + 0.45f, 0.03f, L - 1.2f), new(0.25f, 0.02f, 1.3f), Palette.RampStripe, new(0, -35, 0));
        }
        b.Look(new(0, -RampDrop / 2, L + 0.02f), new(W, RampDrop, 0.05f), face);
        return b.Build(m.Track);
    }

    /// <summary>Open water between sandy banks, level with the track so nothing is trapped in it: the boats'.</summary>
    private static SceneObject Sea(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Sea");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "Sea", Palette.Sea);
        for (float z = 2; z < L; z += 4)
            b.Look(new(((int)z % 8 == 2 ? -2f : 2f), 0.02f, z), new(W * 0.5f, 0.03f, 0.4f), Palette.SeaLight);
        b.Look(new(-W / 2 - 0.4f, 0.1f, L / 2), new(0.8f, 0.6f, L), Palette.Sand);
        b.Look(new(W / 2 + 0.4f, 0.1f, L / 2), new(0.8f, 0.6f, L), Palette.Sand);
        return b.Build(m.Track);
    }

    /// <summary>Ochre sand with wind ripples: the monster truck's. The ripples are only seen: a bump a rival's
    /// look ahead could hit would hide the sand below it from its decisions.</summary>
    private static SceneObject Sand(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Sand");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "Sand", Palette.Sand);
        var dune = Color4.Lerp(Palette.Sand, Color4.White, 0.15f);
        for (float z = 3; z < L - 1; z += 3.5f)
            b.Look(new(z % 7 < 3.5f ? -1.5f : 1.5f, 0.02f, z), new(W * 0.7f, 0.06f, 0.9f), dune, new(0, 8, 0));
        b.Child(Milkshake(m), new(TrackLayout.Lanes[1], 1.2f, 12));
        b.Child(Milkshake(m), new(TrackLayout.Lanes[3], 1.2f, 20));
        return b.Build(m.Track);
    }

    /// <summary>A wooden plank bridge over a chasm: the cycle's and the scooty's.</summary>
    private static SceneObject Bridge(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Bridge");
        b.Solid(new(0, -0.15f, L / 2), new(W - 2, 0.3f, L), "Bridge", Palette.Wood);
        for (float z = 0.5f; z < L; z += 1.5f)
            b.Look(new(0, 0.01f, z), new(W - 2, 0.03f, 0.15f), Palette.WoodDark);
        for (float z = 0; z <= L; z += 5)
        {
            b.Look(new(-W / 2 + 0.8f, 0.6f, z), new(0.25f, 1.2f, 0.25f), Palette.WoodDark);
            b.Look(new(W / 2 - 0.8f, 0.6f, z), new(0.25f, 1.2f, 0.25f), Palette.WoodDark);
        }
        b.Look(new(-W / 2 + 0.8f, 1.1f, L / 2), new(0.15f, 0.15f, L), Palette.WoodDark);
        b.Look(new(W / 2 - 0.8f, 1.1f, L / 2), new(0.15f, 0.15f, L), Palette.WoodDark);
        // The chasm floor far below, so falling off reads as falling.
        b.Look(new(0, -14f, L / 2), new(W + 20, 0.5f, L), Palette.SeaLight);
        return b.Build(m.Track);
    }

    /// <summary>Rocky ground with rows of grey boulders: the driller's.</summary>
    private static SceneObject Stones(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Stones");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "Stone", Palette.StoneDark);
        foreach (float z in new[] { 8f, 17f, 26f })
            foreach (float x in TrackLayout.Lanes)
                b.Child(Boulder(m), new(x, 0, z));
        return b.Build(m.Track);
    }

    /// <summary>Pale glossy ice: the snow bike's.</summary>
    private static SceneObject Ice(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Ice");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "Ice", Palette.Ice);
        for (float z = 3; z < L; z += 7)
            b.Look(new(-2 + (z % 3), 0.01f, z), new(0.1f, 0.02f, 3f), Color4.White, new(0, 25, 0));
        Kerbs(b, Color4.White, Palette.Ice);
        var pieceRoot = b.Build(m.Ice);
        return pieceRoot;
    }

    /// <summary>Brown sleepers with steel rails, one track per lane: the train's.</summary>
    private static SceneObject Railway(TrackMaterials m)
    {
        var b = new TrackPieceBuilder("Railway");
        b.Solid(new(0, -Slab / 2, L / 2), new(W, Slab, L), "railway", Color4.FromBytes(120, 110, 100));
        for (float z = 0.6f; z < L; z += 1.2f)
            foreach (float x in TrackLayout.Lanes)
                b.Look(new(x, 0.06f, z), new(2.4f, 0.12f, 0.4f), Palette.Sleeper);
        foreach (float x in TrackLayout.Lanes)
        {
            b.Look(new(x - 0.75f, 0.18f, L / 2), new(0.12f, 0.14f, L), Palette.Steel);
            b.Look(new(x + 0.75f, 0.18f, L / 2), new(0.12f, 0.14f, L), Palette.Steel);
        }
        return b.Build(m.Track);
    }

    /// <summary>Height of the finish trigger, from 2 below the track.</summary>
    public const float FinishTriggerHeight = 40f;

    /// <summary>Length of the flat road after the finish line.</summary>
    public const float RunOutLength = 60f;

    /// <summary>Height of the wall that closes the run-out.</summary>
    private const float RunOutWallHeight = 3f;

    /// <summary>The finish: a chequered arch with the "finish" trigger, confetti as its first child, and a run-out.</summary>
    public static SceneObject Finish() => Finish(new TrackMaterials());

    /// <summary>The finish, drawn with <paramref name="m"/>.</summary>
    public static SceneObject Finish(TrackMaterials m)
    {
        var root = new SceneObject("Finish");
        var trigger = root.CreateChild("FinishLine");
        trigger.Tag = "finish";
        // Tall, so a helicopter still flying over a last wall crosses it too.
        trigger.Anchor.LocalPosition = new Vector3(0, FinishTriggerHeight / 2 - 2, 0);
        trigger.Add(new BoxCollider { Size = new Vector3(W + 2, FinishTriggerHeight, 2), IsTrigger = true });
        var confetti = trigger.CreateChild("Confetti");
        confetti.Anchor.LocalPosition = new Vector3(0, 9 - FinishTriggerHeight / 2, 0); // 7 above the track
        confetti.Add(Art.Effects.Confetti());
        confetti.SetActive(false);

        var b = new TrackPieceBuilder("FinishRunOut");
        b.Solid(new(0, -Slab / 2, RunOutLength / 2), new(W, Slab, RunOutLength), "Road", Palette.Road);
        // The run-out ends in a wall: a finished player walks on until it, never off the end into the void.
        b.Solid(new(0, RunOutWallHeight / 2, RunOutLength - 0.5f), new(W + 2, RunOutWallHeight, 1), "Blocker", Palette.WallWhite);
        for (int i = 0; i < 13; i++)
            for (int j = 0; j < 2; j++)
                b.Look(new(-W / 2 + 0.5f + i, 0.01f, 0.5f + j), new(1, 0.02f, 1), ((i + j) & 1) == 0 ? Color4.White : Color4.Black);
        b.Look(new(-W / 2 - 0.5f, 3.5f, 0), new(0.8f, 7, 0.8f), Palette.WallWhite);
        b.Look(new(W / 2 + 0.5f, 3.5f, 0), new(0.8f, 7, 0.8f), Palette.WallWhite);
        for (int i = 0; i < 15; i++)
            for (int j = 0; j < 2; j++)
                b.Look(new(-W / 2 - 0.5f + i * 1f, 6.5f + j * 0.8f, 0), new(1, 0.8f, 0.4f), ((i + j) & 1) == 0 ? Color4.White : Color4.Black);
        var runOut = b.Build(m.Track);
        runOut.Anchor.SetParent(root.Anchor, keepWorld: false);
        return root;
    }

    // ---- props ----

    /// <summary>A pink milkshake cup with a straw, on a "milkshake" trigger.</summary>
    public static SceneObject Milkshake() => Milkshake(new TrackMaterials());

    /// <summary>The milkshake, drawn with <paramref name="m"/>.</summary>
    public static SceneObject Milkshake(TrackMaterials m)
    {
        var o = new SceneObject("Milkshake") { Tag = "milkshake" };
        o.Add(new BoxCollider { Size = new Vector3(1.2f, 1.6f, 1.2f), IsTrigger = true });
        var look = o.CreateChild("cup");
        var kit = new Art.ModelKit()
            .Cone(new(0, 0, 0), new(0.7f, 0.9f, 0.7f), Palette.Milkshake, new(180, 0, 0))
            .Sphere(new(0, 0.5f, 0), new(0.75f, 0.5f, 0.75f), Color4.FromBytes(255, 240, 245))
            .Sphere(new(0, 0.78f, 0), new(0.22f, 0.22f, 0.22f), Palette.RedRival)
            .Box(new(0.12f, 0.85f, 0), new(0.07f, 0.8f, 0.07f), Color4.White, new(0, 0, -15));
        look.Add(new MeshRenderer { Mesh = kit.Build("milkshake"), Material = m.Pickup });
        look.Add(new RotateEverything { rotateY = 4 });
        return o;
    }

    /// <summary>A grey boulder tagged "Stone" that a driller breaks into pieces.</summary>
    private static SceneObject Boulder(TrackMaterials m)
    {
        var o = new SceneObject("Boulder") { Tag = "Stone", Layer = TrackPieceBuilder.LayerOf("Stone") };
        o.Add(new BoxCollider { Size = new Vector3(2.6f, 2.2f, 1.8f), Center = new Vector3(0, 1.1f, 0) });
        o.Add(new BreakObject());
        var chunk = MeshBuilder.Box(1.2f, 1.05f, 0.9f, Color4.White);
        int n = 0;
        for (int ix = 0; ix < 2; ix++)
            for (int iy = 0; iy < 2; iy++)
            {
                var piece = o.CreateChild($"piece{n++}");
                piece.Anchor.LocalPosition = new Vector3(ix * 1.3f - 0.65f, iy * 1.1f + 0.55f, 0);
                piece.Anchor.LocalEulerAngles = new Vector3(5 * iy, 10 * ix, 0);
                piece.Add(new MeshRenderer
                {
                    Mesh = chunk,
                    Material = (ix + iy & 1) == 0 ? m.StoneLight : m.StoneDark,
                    CastsBlobShadow = false,
                });
                // The boulder's box is what racers meet; the pieces take no part in the physics (their body and
                // collider stay switched off), and once broken they fly on their own (see BreakObject).
                piece.Add(new RigidBody { IsKinematic = true, UseGravity = true, Mass = 1f, Friction = 0.5f, CanSleep = true, Enabled = false });
                piece.Add(new MeshCollider { Size = new Vector3(1.2f, 1.05f, 0.9f), Enabled = false });
            }
        return o;
    }

    /// <summary>Low red-and-white kerbs along both edges of a flat piece.</summary>
    private static void Kerbs(TrackPieceBuilder b, Color4 a, Color4 c)
    {
        for (int i = 0; i < (int)(L / 2); i++)
        {
            var col = (i & 1) == 0 ? a : c;
            b.Look(new(-W / 2 + 0.3f, 0.06f, i * 2 + 1), new(0.6f, 0.12f, 2), col);
            b.Look(new(W / 2 - 0.3f, 0.06f, i * 2 + 1), new(0.6f, 0.12f, 2), col);
        }
    }
}
