using System.Numerics;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// One racer on hand-placed boxes, headless at 60 frames per second, with no controller: the player's frame
/// runs its shape's movement; a rival's shared racer is driven by hand.
/// </summary>
internal sealed class RacerRig : IDisposable
{
    private static readonly Lazy<SoundClip[]> Clips = new(() => new SoundBank().ShapeClips);

    /// <summary>A rival with the default decision clock and the plain tuning.</summary>
    private static readonly RivalCharacter PlainRival = new("Rival", 1, 2f, 0f, 1f);

    private readonly List<(Vector3 Center, Vector3 Size, string Layer, string Tag, Action<SceneObject>? Extra)> _boxes = new();

    public RacerRig() => Host = new HeadlessHost();

    public HeadlessHost Host { get; }

    /// <summary>The box objects, in the order added.</summary>
    public SceneObject Placed(int index) => Host.Engine.ActiveScene!.Roots[index];

    public ShapeShiftingPlayer? Player { get; private set; }

    public ShapeShiftingAI? Rival { get; private set; }

    /// <summary>The shared racer of whichever was built.</summary>
    public ShapeShifter Racer => Player?.racer ?? Rival!.racer;

    public AnchorPoint Anchor => Player?.Anchor ?? Rival!.Anchor;

    public float Time => Host.Engine.Time.GameTime;

    public float Dt => Host.Engine.Time.FrameTime;

    /// <summary>A solid box on a named layer, placed when the scene is built.</summary>
    public RacerRig Box(Vector3 center, Vector3 size, string layer, string tag = "", Action<SceneObject>? extra = null)
    {
        _boxes.Add((center, size, layer, tag, extra));
        return this;
    }

    /// <summary>A flat slab 40 long from z = −10 whose top is at <paramref name="top"/>.</summary>
    public RacerRig Ground(string layer, float top = 0) => Box(new(0, top - 0.5f, 10), new(13, 1, 40), layer);

    /// <summary>Builds the scene with the player's racer (or a rival's, its component held still) at <paramref name="at"/>.</summary>
    public RacerRig Build(Vector3 at, bool rival = false)
    {
        Host.RegisterScene(0, "rig", scene =>
        {
            foreach (var (center, size, layer, tag, extra) in _boxes)
            {
                var o = scene.CreateObject($"{layer}-box");
                o.Layer = Layers.IndexOf(layer);
                o.Tag = tag;
                o.Anchor.Position = center;
                o.Add(new BoxCollider { Size = size });
                extra?.Invoke(o);
            }
            if (rival) Rival = RacerFactory.BuildRival(scene, PlainRival, Palette.Yellow, at, Clips.Value);
            else Player = RacerFactory.BuildPlayer(scene, Palette.Player, at, Clips.Value);
        });
        Host.Load(0);
        if (Rival is not null) Rival.Enabled = false;
        Host.Step();
        return this;
    }

    /// <summary>Changes shape and waits out the transition; the racer stands still and starts from speed 0.</summary>
    public RacerRig Become(Shape shape)
    {
        Racer.SwitchShape((int)shape);
        var start = Anchor.Position;
        Step(frames: 22);
        var p = Anchor.Position;
        Anchor.Position = new Vector3(start.X, p.Y, start.Z);
        Racer.moveSpeed = 0;
        return this;
    }

    /// <summary>Runs frames; a rival's shared racer moves by hand in each, as its frame would.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (Rival is not null) Rival.racer.MoveInShape();
        }
    }

    public void Dispose() => Host.Dispose();
}
