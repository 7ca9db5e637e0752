/*
 * Builds the whole demo in one pass: Build sets the fog, places the meshes through Add and Tree,
 * attaches the moving components, then hands the confetti object and the car's spinner to BuildUi.
 * BuildUi creates the widgets and stores references to them in a DemoPanel, which connects them on
 * its first frame. Road, Wall and Car each merge many parts into one mesh. The two light materials
 * are the shared state: the trees' baubles draw with them and the blinker switches them.
 */
using System.Numerics;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Desktop.Demo;

/// <summary>
/// The scene the executable shows until the game's scenes are registered: a strip of terrain pieces with
/// their colours, a spinning merged car with a blob shadow, decorated trees whose lights blink by switching
/// shared materials, confetti, and an orbiting camera. It exercises every part of the renderer.
/// </summary>
public static class DemoScene
{
    public const int BuildIndex = 1;
    public const string Name = "Demo";

    private static readonly Color4 Grass = Color4.FromBytes(110, 190, 90);
    private static readonly Color4 Asphalt = Color4.FromBytes(90, 94, 104);
    private static readonly Color4 Stairs = Color4.FromBytes(245, 150, 50);
    private static readonly Color4 StairsLight = Color4.FromBytes(255, 190, 110);
    private static readonly Color4 RampYellow = Color4.FromBytes(250, 215, 60);
    private static readonly Color4 Ice = Color4.FromBytes(190, 230, 250);
    private static readonly Color4 WallRed = Color4.FromBytes(220, 60, 60);
    private static readonly Color4 PlayerBlue = Color4.FromBytes(40, 110, 235);

    public static void Build(Scene scene)
    {
        // The environment is reached through the engine, not the scene, so these fog distances are
        // written to engine-wide state, as is the ground probe below.
        var env = scene.Engine.Graphics.Environment;
        env.FogStart = 40f;
        env.FogEnd = 140f;

        var plain = new Material(Color4.White, "vertex colours");
        var glossy = new Material(Color4.White, "ice") { Glossy = true };

        Add(scene, "Ground", MeshBuilder.Plane(400, 400, Grass), plain, Vector3.Zero);
        // Raised 0.01 above the ground plane: two surfaces at the same height would flicker
        // through each other. The dashes sit another 0.01 higher inside the mesh, at 0.02.
        Add(scene, "Road", Road(), plain, new Vector3(0, 0.01f, 0));
        Add(scene, "Stairs", MeshBuilder.Stairs(5, 4, 1.5f, 4, Stairs, StairsLight), plain, new Vector3(-6, 0.75f, 4));
        Add(scene, "Ramp", MeshBuilder.Ramp(4, 1.5f, 5, RampYellow), plain, new Vector3(6, 0.75f, 4));
        Add(scene, "Ice", MeshBuilder.Box(4, 0.4f, 4, Ice), glossy, new Vector3(6, 0.2f, -5));
        Add(scene, "Wall", Wall(), plain, new Vector3(-6, 0, -5));
        Add(scene, "Boulder", MeshBuilder.Sphere(1.1f, 5, 7, Color4.FromBytes(140, 140, 150), smooth: false), plain, new Vector3(-2.5f, 0.9f, -8));
        // See-through water over a sandy bed: drawn after the solid things, its waves re-uploaded each frame.
        Add(scene, "Sea Bed", MeshBuilder.Box(7, 0.2f, 12, Color4.FromBytes(225, 200, 140)), plain, new Vector3(13, -0.05f, 0));
        // With the default wave height of 0.12 the surface moves between y 0.13 and 0.37, so it
        // stays above the ground at 0. The alpha of 0.7 lets the bed show through.
        var sea = Add(scene, "Sea", DemoWaves.Grid(7, 12, Color4.White), new Material(new Color4(0.2f, 0.55f, 0.95f, 0.7f), "sea") { Glossy = true }, new Vector3(13, 0.25f, 0));
        var waves = sea.Add<DemoWaves>();
        // Must be the very mesh the renderer draws, because the waves are written into it in
        // place; while Surface is null, DemoWaves does nothing.
        waves.Surface = sea.Get<MeshRenderer>()!.Mesh;
        Add(scene, "Pillar", MeshBuilder.Cylinder(0.5f, 3, 12, Color4.FromBytes(200, 170, 120)), plain, new Vector3(3, 1.5f, -9));

        // The wheels reach 0.7 below the car's centre and DemoSpinner bobs it by 0.25, so at y 1.0
        // they stay between 0.05 and 0.55 above the ground.
        var car = Add(scene, "Car", Car(), new Material(PlayerBlue, "player blue"), new Vector3(0, 1.0f, 0));
        var carRenderer = car.Get<MeshRenderer>()!;
        carRenderer.CastsBlobShadow = true;
        car.Add<DemoSpinner>();

        // Two groups of lights that glow in turn: every bauble of a group shares one material.
        var lightsA = new Material(Color4.FromBytes(200, 40, 40), "lights A") { EmissionColor = new Color4(1f, 0.3f, 0.3f) };
        var lightsB = new Material(Color4.FromBytes(230, 200, 40), "lights B") { EmissionColor = new Color4(1f, 0.9f, 0.3f) };
        for (int i = 0; i < 4; i++)
        {
            // Gives x of -14, -4.7, 4.6 and 13.9, with z alternating between 12 and 15 so the
            // trees do not stand in a straight row.
            var pos = new Vector3(-14 + i * 9.3f, 0, 12 + (i % 2) * 3);
            Tree(scene, pos, lightsA, lightsB);
        }
        var blinker = scene.CreateObject("Blinker").Add<DemoBlinker>();
        // One material per group is enough: each tree was given these same two instances, so
        // switching them reaches the baubles of all four trees.
        blinker.First = new[] { lightsA };
        blinker.Second = new[] { lightsB };

        var confetti = scene.CreateObject("Confetti");
        confetti.Anchor.LocalPosition = new Vector3(0, 4, 6);
        var emitter = confetti.Add<ParticleEmitter>();
        emitter.Look = ParticleLook.Square;
        emitter.EmissionRate = 60;
        emitter.Burst = 80;
        emitter.SpreadDegrees = 40;
        emitter.SpeedMin = 3;
        emitter.SpeedMax = 6;
        emitter.Gravity = new Vector3(0, -4f, 0);
        emitter.Drag = 0.8f;
        emitter.LifetimeMin = 2f;
        emitter.LifetimeMax = 3f;
        emitter.StartSize = 0.25f;
        emitter.EndSize = 0.2f;
        emitter.EndColor = Color4.White.WithAlpha(0.2f);
        emitter.Palette = new[] { Color4.FromBytes(255, 80, 80), Color4.FromBytes(255, 220, 60), Color4.FromBytes(80, 200, 255), Color4.FromBytes(120, 230, 120), Color4.FromBytes(240, 120, 240) };

        // No position is set here, since DemoOrbitCamera places the camera on its first frame.
        var camera = scene.CreateObject("Main Camera");
        camera.Add<CameraView>().FieldOfView = 55f;
        camera.Add<DemoOrbitCamera>();

        // The demo's ground is flat: shadows lie on it whatever height their object floats at.
        scene.Engine.Graphics.GroundProbe = static (Vector3 _, float _, out float y) =>
        {
            // Reports a hit at height 0 whatever position and distance are asked about, which
            // holds only while the ground is level. A scene with real slopes needs its own probe.
            y = 0f;
            return true;
        };

        // The spinner was added to the car above, so the lookup cannot come back null; BuildUi
        // needs both objects to exist already.
        BuildUi(scene, confetti, car.Get<DemoSpinner>()!);
    }

    private static void BuildUi(Scene scene, SceneObject confetti, DemoSpinner spinner)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.Add<Canvas>();

        var title = Rect(canvasObject, "Title", new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(900, 60));
        var titleLabel = title.Add<TextLabel>();
        titleLabel.Text = "Milkshake Rally — renderer demo";
        titleLabel.FontSize = 44;
        titleLabel.Outline = true;
        titleLabel.OutlineColor = Color4.FromBytes(30, 60, 120);

        var hint = Rect(canvasObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(900, 30));
        var hintLabel = hint.Add<TextLabel>();
        hintLabel.Text = "F11 fullscreen · F12 screenshot · F3 debug";
        hintLabel.FontSize = 22;
        hintLabel.Shadow = true;

        // Hangs on the bottom-left corner, where y grows downwards: with a centred pivot, a 340 by
        // 180 box at (190, -110) leaves 20 units to both screen edges.
        var panel = Rect(canvasObject, "Panel", new Vector2(0f, 1f), new Vector2(190, -110), new Vector2(340, 180));
        panel.Add<Image>().Sprite = new SpritePainter(64, 64).FillRoundedRect(0, 0, 64, 64, 16, new Color4(0.05f, 0.08f, 0.15f, 0.6f)).ToSprite("panel");

        var speedLabelObject = Rect(panel, "Speed Label", new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(300, 36));
        var speedLabel = speedLabelObject.Add<TextLabel>();
        speedLabel.FontSize = 26;

        var sliderObject = Rect(panel, "Speed Slider", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(280, 22));
        sliderObject.Add<Image>().Tint = new Color4(1, 1, 1, 0.25f);
        var slider = sliderObject.Add<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 180;
        var fillObject = Rect(sliderObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillRect = fillObject.Get<UiRect>()!;
        // Rect pinned this child to a single point, so the anchors are spread afterwards: from (0,
        // 0) to (1, 1) with zero size it covers the whole slider.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        fillRect.Pivot = Vector2.Zero;
        var fill = fillObject.Add<Image>();
        fill.Tint = Color4.FromBytes(250, 200, 70);
        fill.FillMethod = FillMethod.Horizontal;
        slider.Fill = fill;
        var handle = Rect(sliderObject, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        handle.Add<Image>().Sprite = new SpritePainter(32, 32).FillCircle(16, 16, 15, Color4.White).Ring(16, 16, 11, 15, Color4.FromBytes(200, 140, 30)).ToSprite("knob");
        slider.Handle = handle.Get<UiRect>();
        // Set after the range, so 45 is taken against 0 to 180. It equals DemoSpinner's default
        // speed, and DemoPanel passes it on itself on its first frame, because its ValueChanged
        // handler is not attached yet.
        slider.Value = 45;

        var buttonObject = Rect(panel, "Confetti Button", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(280, 52));
        var buttonImage = buttonObject.Add<Image>();
        buttonImage.Sprite = new SpritePainter(96, 32).FillRoundedRect(0, 0, 96, 32, 12, Color4.FromBytes(70, 150, 250)).FillRoundedRect(2, 2, 92, 14, 7, new Color4(1, 1, 1, 0.18f)).ToSprite("button");
        var button = buttonObject.Add<Button>();
        button.TargetImage = buttonImage;
        button.Shortcut = Key.C;
        button.HoverScale = 1.04f;
        var buttonLabelObject = buttonObject.CreateChild("Label");
        var buttonLabel = buttonLabelObject.Add<TextLabel>();
        // Has to match the starting state: the confetti begins active, and DemoPanel rewrites this
        // text only when the button is used.
        buttonLabel.Text = "Hide confetti (C)";
        buttonLabel.FontSize = 24;

        var ringObject = Rect(canvasObject, "Ring", new Vector2(1f, 1f), new Vector2(-80, -80), new Vector2(96, 96));
        var ring = ringObject.Add<Image>();
        ring.Sprite = new SpritePainter(96, 96).Ring(48, 48, 30, 46, Color4.White).ToSprite("ring");
        ring.Tint = Color4.FromBytes(255, 120, 170);
        // DemoPanel drives the fill amount from game time at 0.4 per second, so the ring closes
        // once every 2.5 s and starts again.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;

        var sound = scene.CreateObject("Sound");
        var music = sound.Add<AudioSource>();
        music.Clip = SoundSynth.MelodyLoop();
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnCreated = true;
        // A second source on the same object, so the click has its own volume and clip, apart from
        // the looping music.
        var sfx = sound.Add<AudioSource>();

        // Added last because its fields point at the widgets built above. They must be filled
        // before its first frame, when it attaches the slider and button handlers and skips those
        // left null.
        var demo = canvasObject.Add<DemoPanel>();
        demo.Speed = slider;
        demo.SpeedLabel = speedLabel;
        demo.ConfettiButton = button;
        demo.ConfettiLabel = buttonLabel;
        demo.Confetti = confetti;
        demo.Spinner = spinner;
        demo.Ring = ring;
        demo.Sfx = sfx;
        demo.ClickSound = SoundSynth.Click();
    }

    /// <summary>
    /// Creates a child with its UiRect, which callers later fetch with Get and rely on being there.
    /// The position is an offset from the anchor point, so right or bottom anchors take negative
    /// values.
    /// </summary>
    private static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var r = o.Add<UiRect>();
        r.AnchorAt(anchor);
        r.AnchoredPosition = position;
        r.Size = size;
        return o;
    }

    /// <summary>
    /// Creates an object directly in the scene, so the position is in world terms; Child is the
    /// counterpart for pieces that belong to a parent.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Anchor.LocalPosition = position;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static Mesh Road()
    {
        var parts = new List<MeshPart> { new(MeshBuilder.Plane(4, 40), Matrix4x4.Identity, Asphalt) };
        var dash = MeshBuilder.Plane(0.2f, 1.2f);
        // Dash centres run from z -18 to -18 + 11 × 3.3 = 18.3, so the last dash ends at 18.9,
        // inside the road's end at 20.
        for (int i = 0; i < 12; i++)
            parts.Add(new MeshPart(dash, Matrix4x4.CreateTranslation(0, 0.01f, -18 + i * 3.3f), Color4.White));
        return MeshBuilder.Merge(parts, "road");
    }

    private static Mesh Wall()
    {
        var parts = new List<MeshPart>();
        var block = MeshBuilder.Box(1, 1, 1);
        // Blocks are centred at x -1.5 to 1.5 and y 0.5 to 2.5, which puts the wall's foot at 0.
        // An even x + y is red and an odd one white, giving a checkerboard.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                parts.Add(new MeshPart(block, Matrix4x4.CreateTranslation(-1.5f + x, 0.5f + y, 0), ((x + y) & 1) == 0 ? WallRed : Color4.White));
        return MeshBuilder.Merge(parts, "wall");
    }

    private static Mesh Car()
    {
        var wheel = MeshBuilder.Cylinder(0.4f, 0.3f, 14, Color4.FromBytes(30, 30, 34));
        // A quarter turn about z lays the upright cylinder on its side, with its axle along x.
        var turnWheel = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(1.6f, 0.6f, 3f), Matrix4x4.CreateTranslation(0, 0, 0), Color4.White),
            new(MeshBuilder.Box(1.3f, 0.5f, 1.5f), Matrix4x4.CreateTranslation(0, 0.55f, -0.2f), Color4.FromBytes(200, 225, 255)),
            new(MeshBuilder.Wedge(1.6f, 0.3f, 0.8f), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.45f, 1.1f), Color4.White),
        };
        // System.Numerics applies the left matrix first, so each wheel turns about its own centre
        // and then moves to its corner. Swapped, the wheel meant for (-0.85, -0.3, 1) would land
        // at (0.3, -0.85, 1).
        foreach (var (x, z) in new[] { (-0.85f, 1f), (0.85f, 1f), (-0.85f, -1f), (0.85f, -1f) })
            parts.Add(new MeshPart(wheel, turnWheel * Matrix4x4.CreateTranslation(x, -0.3f, z), Color4.White));
        return MeshBuilder.Merge(parts, "car");
    }

    private static void Tree(Scene scene, Vector3 at, Material lightsA, Material lightsB)
    {
        var tree = scene.CreateObject("Tree");
        tree.Anchor.LocalPosition = at;
        // Leaves and trunk get fresh materials for each tree, while the light materials come from
        // the caller: copies made here would be out of the blinker's reach.
        var leaves = new Material(Color4.FromBytes(40, 140, 70), "leaves");
        var trunk = new Material(Color4.FromBytes(120, 80, 50), "trunk");
        Child(tree, "Trunk", MeshBuilder.Cylinder(0.3f, 1.2f, 8), trunk, new Vector3(0, 0.6f, 0));
        // The cone is 3.5 high and centred at 2.9, so it starts at 1.15 and slightly overlaps the
        // trunk, which ends at 1.2.
        Child(tree, "Leaves", MeshBuilder.Cone(1.6f, 3.5f, 10), leaves, new Vector3(0, 2.9f, 0));
        var bauble = MeshBuilder.Sphere(0.18f, 5, 8);
        for (int i = 0; i < 8; i++)
        {
            // Eight baubles stand 45° apart. The height repeats after four, so baubles 0 and 4
            // hang level on opposite sides.
            float a = i * MathF.Tau / 8;
            float h = 1.8f + (i % 4) * 0.55f;
            // Narrows with height to follow the cone: about 1.22 at height 1.8 and 0.6 at 3.45,
            // within a bauble's radius of the leaves' surface. Changing the cone's size or place
            // means changing these numbers too.
            float r = 1.45f - (h - 1.2f) * 0.38f;
            // Height and material both follow i, so each level has one group: 1.8 and 2.9 use
            // lights A, 2.35 and 3.45 use lights B.
            Child(tree, "Bauble", bauble, (i & 1) == 0 ? lightsA : lightsB, new Vector3(MathF.Sin(a) * r, h, MathF.Cos(a) * r));
        }
    }

    /// <summary>
    /// The position is relative to the parent, so the pieces of a tree follow when the tree is
    /// placed.
    /// </summary>
    private static void Child(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var o = parent.CreateChild(name);
        o.Anchor.LocalPosition = local;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
