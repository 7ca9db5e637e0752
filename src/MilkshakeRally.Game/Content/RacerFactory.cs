/*
 * Assembles a complete racer as one scene object, for the player or a rival, ready to start in
 * human shape. The public methods differ in the racer component they add and in the speed factor;
 * all of them end in Build, which creates the physics parts, the models, the effect and the
 * probes, then hands them to the racer object inside the component. That object starts with its
 * references unset here, so tuning is applied only after they are filled in. Rivals get their
 * decision rules and timing last. Per-shape arrays are indexed by the numeric value of Shape.
 */
using System.Numerics;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Content;

/// <summary>
/// Builds a racer: its body (mover, rigid body), its twelve models with their moving parts, its shape-shift
/// effect, the boats' wakes and the probe anchors, and applies <see cref="ShapeTuning"/>.
/// </summary>
public static class RacerFactory
{
    /// <summary>Capsule of the character mover: a person-sized pill. Its step offset climbs the stairs' 0.3 steps.</summary>
    private const float MoverRadius = 0.5f, MoverHeight = 2f, StepOffset = 0.4f, SlopeLimitDegrees = 50f;

    /// <summary>How far above the ground a racer's feet stay in either mode: the mover's skin width.</summary>
    private const float FeetClearance = 0.05f;

    public static ShapeShiftingPlayer BuildPlayer(Scene scene, Color4 tint, Vector3 position, SoundBank sounds)
    {
        // The callback decides which racer component Build adds, so the Get that follows finds it
        // and the result is not null.
        var player = Build(scene, "Player", tint, position, sounds.ShapeClips, static o => o.Add<ShapeShiftingPlayer>());
        return player.Get<ShapeShiftingPlayer>()!;
    }

    /// <summary>
    /// The character's Lane is not read here: the caller turns it into a position.
    /// </summary>
    public static ShapeShiftingAI BuildRival(Scene scene, RivalCharacter character, Color4 tint, Vector3 position, SoundBank sounds) =>
        BuildRival(scene, character, tint, position, sounds.ShapeClips);

    /// <summary>A rival of the given character with the given transition sounds (one per shape value).</summary>
    public static ShapeShiftingAI BuildRival(Scene scene, RivalCharacter character, Color4 tint, Vector3 position, SoundClip[] shapeClips)
    {
        // The speed factor has to go in with Build, because the tuning that uses it is applied
        // there; Yellow, for example, passes 0.974.
        var rival = Build(scene, character.Name, tint, position, shapeClips, static o => o.Add<ShapeShiftingAI>(), character.SpeedFactor)
            .Get<ShapeShiftingAI>()!;
        // Decisions come before the character's timing, so the interval and first offset of the
        // character are the values that stand.
        ShapeTuning.ApplyDecisions(rival);
        character.ApplyTiming(rival);
        return rival;
    }

    /// <summary>The player's racer with the given transition sounds.</summary>
    public static ShapeShiftingPlayer BuildPlayer(Scene scene, Color4 tint, Vector3 position, SoundClip[] shapeClips) =>
        Build(scene, "Player", tint, position, shapeClips, static o => o.Add<ShapeShiftingPlayer>()).Get<ShapeShiftingPlayer>()!;

    /// <summary>
    /// The position is where the feet go: the mover's capsule is centred half its height above the
    /// root. The clips are stored as given, without a check that there is one per shape.
    /// </summary>
    private static SceneObject Build(Scene scene, string name, Color4 tint, Vector3 position, SoundClip[] shapeClips,
        Func<SceneObject, Component> addRacer, float speedFactor = 1f)
    {
        var root = scene.CreateObject(name);
        root.Layer = GameLayers.Racer;
        root.Anchor.Position = position;

        var mover = root.Add(new CharacterMover
        {
            Radius = MoverRadius,
            Height = MoverHeight,
            Center = new Vector3(0, MoverHeight / 2, 0),
            StepOffset = StepOffset,
            SlopeLimit = SlopeLimitDegrees,
        });
        // The body's own capsule reaches a little below the feet, so a vehicle rests with its feet clear of the
        // ground as the mover does: probes cast from the feet then start above the surface, not in it.
        var hull = root.Add(new CapsuleCollider
        {
            Radius = MoverRadius,
            Height = MoverHeight,
            Center = new Vector3(0, MoverHeight / 2 - FeetClearance, 0),
        });
        // The body starts kinematic and without gravity, so forces do not move it while the racer
        // is in its starting human shape.
        var body = root.Add(new RigidBody { Mass = 1f, IsKinematic = true, UseGravity = false, Shape = hull });
        var source = root.Add(new AudioSource { Volume = 0 });
        var anim = root.Add(new Animator());
        // The same "out" trigger name is registered on the human model's animator below, each with
        // its own clip.
        anim.When("out", RacerModels.ShiftOut);

        // One white material serves all models and parts of this racer; the tint is passed to the
        // mesh builders instead.
        var material = new Material(Color4.White, $"{name}-paint");
        var models = root.CreateChild(RacerModels.ModelsName);
        // Both arrays are indexed by (int)Shape, so the enum's values must lie within 0 to 11. A
        // new shape beyond that throws in the loop until the sizes grow.
        var shapes = new SceneObject[12];
        var wakes = new ParticleEmitter?[12];
        Animator? humanAnim = null;
        foreach (var s in Enum.GetValues<Shape>())
        {
            var model = models.CreateChild(s.ToString());
            // The drop is negated, so a positive value lowers the model below the racer's root
            // without moving the colliders.
            model.Anchor.LocalPosition = new Vector3(0, -RacerModels.ModelDrop(s, ShapeTuning.BoatHoverHeight), 0);
            model.Add(new MeshRenderer { Mesh = RacerModels.Body(s, tint), Material = material, CastsBlobShadow = true, BlobShadowRadius = 1.3f });
            foreach (var part in RacerModels.Parts(s, tint))
            {
                var child = model.CreateChild(part.Name);
                child.Anchor.LocalPosition = part.Pivot;
                child.Add(new MeshRenderer { Mesh = part.Mesh, Material = material });
                // Parts with no spin get no rotating component and stay still relative to their
                // model.
                if (part.Spin != Vector3.Zero)
                    child.Add(new RotateEverything { rotationSpeed = 1, rotateX = part.Spin.X, rotateY = part.Spin.Y, rotateZ = part.Spin.Z });
            }
            var idle = RacerModels.Idle(s);
            if (s == Shape.Human)
            {
                // The human model gets an animator even without an idle clip, since the racer
                // needs it for the "out" trigger; other shapes get one only if they have an idle
                // clip.
                humanAnim = model.Add(new Animator { DefaultClip = idle });
                humanAnim.When("out", RacerModels.HumanOut);
            }
            else if (idle is not null) model.Add(new Animator { DefaultClip = idle });
            if (RacerModels.WakeOrigin(s) is { } wakeAt)
            {
                var wake = model.CreateChild("Wake");
                wake.Anchor.LocalPosition = wakeAt;
                // Shapes without a wake origin leave their entry null.
                wakes[(int)s] = wake.Add(Effects.Wake());
            }
            // Just one model is active at the start, and it must agree with the shape set on the
            // racer below.
            model.SetActive(s == Shape.Human);
            shapes[(int)s] = model;
        }

        var effect = root.CreateChild("ShapeShift");
        // One unit up is the middle of the two-unit mover capsule, so the effect is centred on the
        // body.
        effect.Anchor.LocalPosition = new Vector3(0, 1, 0);
        effect.Add(Effects.ShapeShift(tint));
        effect.SetActive(false);

        var racerComponent = addRacer(root);
        // The racer object is read straight after the component is added, so the component must
        // already have created it by then. Another kind of component needs its own case here.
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
        // The loop visits every Shape value, Human included, so the animator is set by this point.
        r.humanAnim = humanAnim!;
        r.shapeShiftObject = effect;
        r.Shapes = shapes;
        r.shapesClip = shapeClips;
        r.shape = Shape.Human;
        r.boatParicles = wakes[(int)Shape.Boat];
        r.surfBoadParticles = wakes[(int)Shape.SurfBoat];
        // Runs after the references above are assigned; the player keeps the default factor of 1.
        ShapeTuning.Apply(r, speedFactor);

        // The probes hang from the root and not from the models, so switching a model off leaves
        // its probe active. Glider is the one shape that gets no probe here.
        var probes = root.CreateChild("Probes");
        r.humanRaycastPoint = Probe(probes, Shape.Human);
        r.carRaycastPoint = Probe(probes, Shape.Car);
        r.helicopterRaycastPoint = Probe(probes, Shape.Helicopter);
        r.boatRaycastPoint = Probe(probes, Shape.Boat);
        r.monsterTruckRaycastPoint = Probe(probes, Shape.MonsterTruck);
        r.drillerRaycastPoint = Probe(probes, Shape.Driller);
        r.scootyRaycastPoint = Probe(probes, Shape.Scooty);
        r.cycleRaycastPoint = Probe(probes, Shape.Cycle);
        r.snowBikeRaycastPoint = Probe(probes, Shape.SnowBike);
        r.trainRaycastPoint = Probe(probes, Shape.Train);
        r.surfBoardRaycastPoint = Probe(probes, Shape.SurfBoat);
        return root;
    }

    private static AnchorPoint Probe(SceneObject probes, Shape s)
    {
        var p = probes.CreateChild($"{s}Probe");
        // The offset is relative to the racer's feet, because the parent sits at the root's
        // origin.
        p.Anchor.LocalPosition = ShapeTuning.ProbeOffset(s);
        // Only the helicopter's probe is pitched, about its X axis; the others keep the racer's
        // own orientation.
        if (s == Shape.Helicopter) p.Anchor.LocalEulerAngles = new Vector3(ShapeTuning.HelicopterProbePitch, 0, 0);
        return p.Anchor;
    }
}
