using System.Numerics;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Content;

/// <summary>What stands beside the track: meadows, trees, blinking trees and spinning windmills.</summary>
public static class Scenery
{
    /// <summary>Scenery starts this far behind the track and runs to the end of the longest track.</summary>
    private const float Start = -60f;
    private const float Length = TrackLayout.LongestTrackLength - Start;

    /// <summary>Length along z of one stretch of scenery, lifted or lowered as a whole to the track under it.</summary>
    private const float StretchLength = 24f;

    /// <summary>How deep the meadow goes below its top, so stretches at different heights meet as banks, not gaps.</summary>
    private const float MeadowDepth = 24f;

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Scenery");
        root.Layer = GameLayers.Scenery;

        int count = (int)MathF.Ceiling(Length / StretchLength);
        var stretches = new SceneObject[count];
        var meadows = new MeshBuilder[count];
        var trees = new ModelKit[count];
        for (int i = 0; i < count; i++)
        {
            stretches[i] = root.CreateChild($"Stretch{i}");
            stretches[i].Anchor.LocalPosition = new Vector3(0, 0, Start + i * StretchLength);
            meadows[i] = new MeshBuilder();
            trees[i] = new ModelKit();
        }

        float side = TrackLayout.Width / 2 + 40;
        var trench = Color4.Lerp(Palette.Grass, Color4.Black, 0.3f);
        for (int i = 0; i < count; i++)
        {
            // Local to the stretch: its top at 0.7 below the track's surface, as before.
            var middle = StretchLength / 2;
            // Open at its ends: those are banks of their own (see Bank).
            meadows[i].AddBox(new(-side, -0.7f - MeadowDepth / 2, middle), new(80, MeadowDepth, StretchLength), Palette.Grass, zFaces: false);
            meadows[i].AddBox(new(side, -0.7f - MeadowDepth / 2, middle), new(80, MeadowDepth, StretchLength), Palette.Grass, zFaces: false);
            meadows[i].AddBox(new(0, -16f, middle), new(TrackLayout.Width + 2, 1, StretchLength), trench);
        }
        var rng = new Random(7);
        for (float z = Start; z < Start + Length; z += 9)
        {
            int at = StretchOf(z, count);
            float local = z - (Start + at * StretchLength);
            foreach (int s in new[] { -1, 1 })
            {
                float x = s * (TrackLayout.Width / 2 + 5 + (float)rng.NextDouble() * 18);
                float h = 2.5f + (float)rng.NextDouble() * 2.5f;
                trees[at].Cylinder(new(x, -0.7f + h * 0.2f, local), new(0.5f, h * 0.4f, 0.5f), Palette.Wood);
                trees[at].Cone(new(x, -0.7f + h * 0.4f + h * 0.35f, local), new(h * 0.7f, h * 0.7f, h * 0.7f),
                    Color4.Lerp(Palette.Grass, Color4.Black, 0.25f + (float)rng.NextDouble() * 0.2f));
            }
        }
        var meadowLook = new Material(Color4.White, "meadow");
        var treeLook = new Material(Color4.White, "trees");
        var frontBank = Bank(side, atFront: true);
        var backBank = Bank(side, atFront: false);
        var fronts = new MeshRenderer[count];
        var backs = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            Add(stretches[i], "Meadow", meadows[i].Build($"meadow-{i}"), meadowLook);
            Add(stretches[i], "Trees", trees[i].Build($"trees-{i}"), treeLook);
            fronts[i] = Add(stretches[i], "FrontBank", frontBank, meadowLook).Get<MeshRenderer>()!;
            fronts[i].Anchor.LocalPosition = new Vector3(0, -0.7f, 0);
            backs[i] = Add(stretches[i], "BackBank", backBank, meadowLook).Get<MeshRenderer>()!;
            backs[i].Anchor.LocalPosition = new Vector3(0, -0.7f, StretchLength);
        }

        // Blinking trees by the start line and every so often along the way, sharing their light materials.
        var lightsA = new Material(Color4.FromBytes(255, 80, 80), "lights-a") { EmissionColor = Color4.FromBytes(255, 60, 60) };
        var lightsB = new Material(Color4.FromBytes(80, 160, 255), "lights-b") { EmissionColor = Color4.FromBytes(80, 160, 255) };
        var gold = new Material(Color4.FromBytes(240, 190, 60), "gold") { EmissionColor = Color4.FromBytes(255, 210, 80) };
        for (float z = 0; z < Start + Length; z += 90)
        {
            foreach (int s in new[] { -1, 1 })
                FestiveTree(InStretch(stretches, count, z + 6, out float local), new Vector3(s * (TrackLayout.Width / 2 + 3.5f), -0.7f, local), lightsA, lightsB, gold);
        }

        for (float z = 40; z < Start + Length; z += 70)
            Windmill(InStretch(stretches, count, z, out float local), new Vector3((z % 140 < 70 ? -1 : 1) * (TrackLayout.Width / 2 + 14), -0.7f, local));

        root.Add(new SceneryFit { stretches = stretches, stretchLength = StretchLength, frontBanks = fronts, backBanks = backs, bankDepth = MeadowDepth });
        foreach (var bank in fronts.Concat(backs)) SceneryFit.SetBank(bank, MeadowDepth);
    }

    /// <summary>
    /// The meadows' end faces at one end of a stretch, from their top down one metre (the fit stretches it to the
    /// step's height): at its front they face back down the track, toward the racers coming up; at its back, ahead.
    /// A full-depth end would be hidden behind the stretch next to it and still cost a software GL every pixel it
    /// covers.
    /// </summary>
    private static Mesh Bank(float side, bool atFront)
    {
        var b = new MeshBuilder();
        foreach (float centre in new[] { -side, side })
        {
            float x0 = centre - 40, x1 = centre + 40;
            if (atFront) b.AddQuad(new(x1, -1, 0), new(x0, -1, 0), new(x0, 0, 0), new(x1, 0, 0), Palette.Grass); // -z
            else b.AddQuad(new(x0, -1, 0), new(x1, -1, 0), new(x1, 0, 0), new(x0, 0, 0), Palette.Grass);    // +z
        }
        return b.Build(atFront ? "front-bank" : "back-bank");
    }

    private static int StretchOf(float z, int count) => Math.Clamp((int)MathF.Floor((z - Start) / StretchLength), 0, count - 1);

    /// <summary>The stretch that holds <paramref name="z"/>, and where that is along it.</summary>
    private static SceneObject InStretch(SceneObject[] stretches, int count, float z, out float local)
    {
        int at = StretchOf(z, count);
        local = z - (Start + at * StretchLength);
        return stretches[at];
    }

    private static SceneObject Add(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = parent.CreateChild(name);
        o.Add(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }

    private static readonly Mesh Bulb = MeshBuilder.Sphere(0.18f, 5, 8);

    private static void FestiveTree(SceneObject root, Vector3 at, Material lightsA, Material lightsB, Material gold)
    {
        var tree = root.CreateChild("FestiveTree");
        tree.Anchor.LocalPosition = at;
        var kit = new ModelKit()
            .Cylinder(new(0, 0.4f, 0), new(0.5f, 0.8f, 0.5f), Palette.Wood)
            .Cone(new(0, 1.6f, 0), new(2.8f, 2f, 2.8f), Color4.FromBytes(40, 130, 70))
            .Cone(new(0, 2.8f, 0), new(2.1f, 1.7f, 2.1f), Color4.FromBytes(45, 145, 78))
            .Cone(new(0, 3.8f, 0), new(1.3f, 1.4f, 1.3f), Color4.FromBytes(50, 160, 85));
        Add(tree, "Tree", kit.Build("festive-tree"), new Material(Color4.White, "festive-tree"));
        var star = new ModelKit().Sphere(new(0, 4.7f, 0), new(0.5f, 0.5f, 0.5f), Color4.White);
        Add(tree, "Star", star.Build("star"), gold);
        for (int i = 0; i < 10; i++)
        {
            float a = i * 2.4f, h = 1.0f + i * 0.3f, r = 1.3f - i * 0.1f;
            var bulb = Add(tree, $"Bulb{i}", Bulb, (i & 1) == 0 ? lightsA : lightsB);
            bulb.Anchor.LocalPosition = new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r);
        }
        tree.Add(new ChristmasTree { firstSet = new[] { lightsA }, secondSet = new[] { lightsB }, gold = gold });
    }

    private static void Windmill(SceneObject root, Vector3 at)
    {
        var mill = root.CreateChild("Windmill");
        mill.Anchor.LocalPosition = at;
        var tower = new ModelKit()
            .Cylinder(new(0, 3, 0), new(1.6f, 6, 1.6f), Palette.WallWhite)
            .Cone(new(0, 6.6f, 0), new(2, 1.2f, 2), Palette.WallRed);
        Add(mill, "Tower", tower.Build("windmill"), new Material(Color4.White, "windmill"));
        var hub = mill.CreateChild("Sails");
        hub.Anchor.LocalPosition = new Vector3(0, 5.2f, -1f);
        var sails = new ModelKit()
            .Box(Vector3.Zero, new(0.5f, 7, 0.1f), Palette.Wood)
            .Box(Vector3.Zero, new(7, 0.5f, 0.1f), Palette.Wood);
        Add(hub, "Blades", sails.Build("sails"), new Material(Color4.White, "sails"));
        hub.Add(new RotateEverything { rotateZ = 2 });
    }
}
