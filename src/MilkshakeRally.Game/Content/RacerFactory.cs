using System.Numerics;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Content;

/// <summary>Builds a racer: its body (mover, rigid body), its twelve models, its effect and its probe anchors.</summary>
public static class RacerFactory
{
    /// <summary>Capsule of the character mover: a person-sized pill.</summary>
    private const float MoverRadius = 0.5f, MoverHeight = 2f, StepOffset = 0.4f, SlopeLimitDegrees = 50f;

    /// <summary>Where each shape's probes start, relative to the racer's anchor (front and a little up).</summary>
    private static Vector3 ProbeOffset(Shape s) => s switch
    {
        Shape.Human => new(0, 1.0f, 0.3f),
        Shape.Helicopter => new(0, 1.2f, 1.4f),
        Shape.Glider => new(0, 1.0f, 0.8f),
        Shape.Boat or Shape.SurfBoat => new(0, 0.6f, 1.6f),
        Shape.Driller => new(0, 0.8f, 1.6f),
        Shape.Scooty => new(0, 0.7f, 1.1f),
        Shape.MonsterTruck => new(0, 1.2f, 1.7f),
        _ => new(0, 0.6f, 1.7f),
    };

    public static ShapeShiftingPlayer BuildPlayer(Scene scene, Color4 tint, Vector3 position, SoundBank sounds) =>
        Build(scene, "Player", tint, position, sounds, o => o.Add<ShapeShiftingPlayer>()).Get<ShapeShiftingPlayer>()!;

    public static ShapeShiftingAI BuildRival(Scene scene, string name, Color4 tint, Vector3 position, SoundBank sounds) =>
        Build(scene, name, tint, position, sounds, o => o.Add<ShapeShiftingAI>()).Get<ShapeShiftingAI>()!;

    private static SceneObject Build(Scene scene, string name, Color4 tint, Vector3 position, SoundBank sounds,
        Func<SceneObject, Component> addRacer)
    {
        var root = scene.CreateObject(name);
        root.Layer = Layers.IndexOf("Racer");
        root.Anchor.Position = position;

        var mover = root.Add(new CharacterMover
        {
            Radius = MoverRadius,
            Height = MoverHeight,
            Center = new Vector3(0, MoverHeight / 2, 0),
            StepOffset = StepOffset,
            SlopeLimit = SlopeLimitDegrees,
        });
        var body = root.Add(new RigidBody { Mass = 1f, IsKinematic = true, UseGravity = false });
        var source = root.Add(new AudioSource { Volume = 0 });
        var anim = root.Add(new Animator());

        var material = new Material(Color4.White, $"{name}-paint");
        var models = root.CreateChild("Models");
        var shapes = new SceneObject[12];
        Animator? humanAnim = null;
        foreach (var s in Enum.GetValues<Shape>())
        {
            var model = models.CreateChild(s.ToString());
            model.Add(new MeshRenderer { Mesh = RacerModels.Body(s, tint), Material = material, CastsBlobShadow = true, BlobShadowRadius = 1.3f });
            if (RacerModels.Spinner(s) is { } spinnerMesh)
            {
                var spinner = model.CreateChild("rotor");
                spinner.Anchor.LocalPosition = RacerModels.SpinnerOffset(s);
                spinner.Add(new MeshRenderer { Mesh = spinnerMesh, Material = material });
                spinner.Add(new RotateEverything { rotateY = 30 });
            }
            if (s == Shape.Human) humanAnim = model.Add(new Animator());
            model.SetActive(s == Shape.Human);
            shapes[(int)s] = model;
        }

        var effect = root.CreateChild("ShapeShift");
        effect.Anchor.LocalPosition = new Vector3(0, 1, 0);
        effect.Add(Effects.ShapeShift(tint));
        effect.SetActive(false);

        var racerComponent = addRacer(root);
        var r = racerComponent switch
        {
            ShapeShiftingPlayer p => p.racer,
            ShapeShiftingAI a => a.racer,
            _ => throw new InvalidOperationException("Not a racer."),
        };
        r.controller = mover;
        r.rb = body;
        r.source = source;
        r.playerAnim = anim;
        r.humanAnim = humanAnim!;
        r.shapeShiftObject = effect;
        r.Shapes = shapes;
        r.shapesClip = sounds.ShapeClips;
        r.shape = Shape.Human;

        var probes = root.CreateChild("Probes");
        AnchorPoint Probe(Shape s)
        {
            var p = probes.CreateChild($"{s}Probe");
            p.Anchor.LocalPosition = ProbeOffset(s);
            return p.Anchor;
        }
        r.humanRaycastPoint = Probe(Shape.Human);
        r.carRaycastPoint = Probe(Shape.Car);
        r.helicopterRaycastPoint = Probe(Shape.Helicopter);
        r.boatRaycastPoint = Probe(Shape.Boat);
        r.monsterTruckRaycastPoint = Probe(Shape.MonsterTruck);
        r.drillerRaycastPoint = Probe(Shape.Driller);
        r.scootyRaycastPoint = Probe(Shape.Scooty);
        r.cycleRaycastPoint = Probe(Shape.Cycle);
        r.snowBikeRaycastPoint = Probe(Shape.SnowBike);
        r.trainRaycastPoint = Probe(Shape.Train);
        r.surfBoardRaycastPoint = Probe(Shape.SurfBoat);
        return root;
    }
}
