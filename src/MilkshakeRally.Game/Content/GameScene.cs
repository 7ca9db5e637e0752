/*
 * Assembles the whole game scene in code and wires it together through the game controller, whose
 * fields receive the track templates, racers, start points, camera, sprites and tuning tables.
 * Registration hands the build method to the scene catalog under a fixed index and name. The build
 * runs from surroundings and sound to track, racers, camera, scenery and finally interface, and
 * the order matters because later steps use objects that earlier ones stored on the controller.
 */
using System.Numerics;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Game.Content.Interface.UiKit;

namespace MilkshakeRally.Game.Content;

/// <summary>
/// The game scene ("MainMenu", build index 1): the controller, the four racers, the chase camera, the
/// scenery, the track templates and the whole interface. Levels change inside it; it is never reloaded.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "MainMenu";

    /// <summary>Frames per second the game asks the window for.</summary>
    private const int TargetFps = 60;

    /// <summary>How long the loading cover stays between levels.</summary>
    private const float LoadingSeconds = 1.5f;

    /// <summary>Where the racers line up: a little after the track's start.</summary>
    private const float StartLineZ = 3f;

    private static readonly int[] PlaceRewards = { 100, 60, 40, 20 };
    private static readonly int[] UpgradePrices = { 50, 100, 150, 200, 300, 400, 500, 650, 800, 1000 };

    /// <summary>
    /// Passes the build method as a callback; registering does not itself create any objects.
    /// </summary>
    public static void Register(SceneCatalog catalog) => catalog.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        var sounds = SoundBank.Shared;
        var icons = ShapeIcons.Shared;

        var env = scene.Engine.Graphics.Environment;
        env.SkyTopColor = new Color4(0.30f, 0.58f, 0.95f);
        env.SkyHorizonColor = new Color4(0.80f, 0.90f, 1f);
        env.GroundColor = Palette.Grass;
        // Fog is complete at 340, well inside the camera's far plane of 500, so distant scenery
        // fades out before it would be clipped.
        env.FogStart = 90;
        env.FogEnd = 340;
        // Blob shadows sit on whatever ground lies under a racer, found by a ray cast (racers themselves excluded).
        var physics = scene.Engine.Physics;
        // Inverting the racer layer's mask leaves the other layers. Without it, a ray cast down
        // from a racer could hit that racer's own collider or another's and put the shadow there.
        var ground = ~LayerMask.FromLayer(GameLayers.Racer);
        scene.Engine.Graphics.GroundProbe = (Vector3 from, float maxDistance, out float groundY) =>
        {
            // The height is written even on a miss, so it means something only when the probe
            // returns true.
            bool hit = physics.RayCast(from, -Vector3.UnitY, maxDistance, ground, out var h);
            groundY = h.Point.Y;
            return hit;
        };

        var gc = scene.CreateObject("GameController").Add<GameController>();
        var soundManager = scene.CreateObject("SoundManager").Add<SoundManager>();
        // The source is added to the manager's own object, then stored in its field; both steps
        // are needed, as the field alone would not attach it.
        soundManager.source = soundManager.Object.Add(new AudioSource { Volume = 1 });
        soundManager.btnClinck1 = sounds.Click;
        soundManager.milkshakePickup = sounds.Pickup;
        soundManager.start = sounds.RaceStart;
        soundManager.finish = sounds.Finish;
        soundManager.breakable = sounds.Crunch;

        var music = scene.CreateObject("BgMusic");
        var musicSource = music.Add(new AudioSource { Clip = sounds.Music, Loop = true, Volume = 0.2f, Channel = AudioChannel.Music });
        music.Add(new BgMusic { source = musicSource });

        // ---- track ----
        var levelStart = scene.CreateObject("LevelStartPoint");
        levelStart.Anchor.Position = Vector3.Zero;
        // One materials instance serves both the shape templates and the finish.
        var trackMaterials = new TrackMaterials();
        gc.shapesDatas = TrackTemplates.BuildShapeDatas(trackMaterials);
        gc.finishPointPrefab = TrackTemplates.Finish(trackMaterials);
        gc.levelStartPoint = levelStart.Anchor;

        // ---- racers ----
        var lanes = TrackLayout.Lanes;
        // The player takes lane 0 and each rival the lane named by its character. Those lane
        // numbers must be valid indexes and differ from each other and from 0, or two racers start
        // in the same place.
        gc.player = RacerFactory.BuildPlayer(scene, Palette.Player, new Vector3(lanes[0], 0, StartLineZ), sounds);
        var (yellow, green, red) = (RivalCharacter.Yellow, RivalCharacter.Green, RivalCharacter.Red);
        gc.AIs = new[]
        {
            RacerFactory.BuildRival(scene, yellow, Palette.Yellow, new Vector3(lanes[yellow.Lane], 0, StartLineZ), sounds),
            RacerFactory.BuildRival(scene, green, Palette.GreenRival, new Vector3(lanes[green.Lane], 0, StartLineZ), sounds),
            RacerFactory.BuildRival(scene, red, Palette.RedRival, new Vector3(lanes[red.Lane], 0, StartLineZ), sounds),
        };
        // Start points repeat the lane and z used to build each racer, so a racer moved to its
        // point stands where it was created. Change a lane or the line's z for both together.
        gc.playerStartPoint = StartPoint(scene, "PlayerStartPoint", lanes[0]);
        gc.yellowStartPoint = StartPoint(scene, "YellowStartPoint", lanes[yellow.Lane]);
        gc.greenStartPoint = StartPoint(scene, "GreenStartPoint", lanes[green.Lane]);
        gc.redStartPoint = StartPoint(scene, "RedStartPoint", lanes[red.Lane]);

        // ---- camera ----
        var camera = scene.CreateObject("MainCamera");
        // Sits 4.5 to the side of the player's lane and 10 behind the line, at z = 3 - 10 = -7;
        // the track runs towards +z.
        camera.Anchor.Position = new Vector3(lanes[0] + 4.5f, 5, StartLineZ - 10);
        camera.Add(new CameraView { FieldOfView = 60, Near = 0.2f, Far = 500 });
        gc.cam = camera.Add(new CameraFollow
        {
            target = gc.player.Anchor,
            initialOffset = new Vector3(4.5f, 5.5f, -13f),
            targetOffset = new Vector3(3.5f, 6f, -11.5f),
            isFollow = true,
            smoothSpeed = 0.1f,
        });

        Scenery.Build(scene);

        // ---- tuning and tables ----
        gc.shapes = Enum.GetValues<Shape>();
        // Both fields get the shared icon array, which is indexed by shape value. The shape list
        // is in ascending value order, so a position in it matches the same position here.
        gc.shapeSprites = icons;
        gc.unlockshapeSprites = icons;
        gc.positionLabels = UiSprites.PlaceBadges();
        gc.rewards = PlaceRewards;
        gc.LevelUpgragesCurrency = UpgradePrices;
        gc.loadingTime = LoadingSeconds;
        gc.targetFPS = TargetFps;
        gc.soundsOn = UiSprites.SoundOn;
        gc.soundsOff = UiSprites.SoundOff;

        // Comes after the controller's fields are filled, since the interface is built from the
        // controller and the icons.
        GameInterface.Build(scene, gc, icons);
        PauseOverlay.Build(scene);
        OptionsScreens.Build(scene);
        // Runs last, once the interface, pause and options builders have created their screens.
        ScreenTable.MarkOpeningControls(scene);
    }

    /// <summary>
    /// Creates an empty marker on the start line at ground height and returns its anchor, which is
    /// what the controller's fields hold.
    /// </summary>
    private static AnchorPoint StartPoint(Scene scene, string name, float x)
    {
        var o = scene.CreateObject(name);
        o.Anchor.Position = new Vector3(x, 0, StartLineZ);
        return o.Anchor;
    }
}
