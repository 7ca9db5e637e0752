/*
 * Builds a canvas of bars, buttons, cards and labels, plus four animated objects with looping
 * audio, in a headless scene, then times input routing, draw-list collection and whole frames on
 * it. Calls keep working on the same host, so each starts from the state the previous one left.
 * RouteInput and WholeFrame first move a scripted pointer driven by a frame counter, while
 * CollectDrawItems leaves the input alone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// The per-frame cost of the user interface on a race screen's worth of widgets (four progress bars, a shape
/// bar, three upgrade cards, labels) plus four animated racers: input routing, the draw list, and whole frames.
/// All of it must allocate nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private InputState _input = null!;
    /// <summary>
    /// Counts pointer moves, not engine frames: it alone decides where the pointer is and when it
    /// presses, which makes the input repeatable.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _host.RegisterScene(0, "Bench", BuildScene);
        _host.Load(0);
        _ui = _host.Engine.Ui;
        _input = _host.Engine.Input;
        _host.Step(10);
    }

    [GlobalCleanup]
    public void TearDown() => _host.Dispose();

    [Benchmark]
    public void RouteInput()
    {
        MovePointer();
        _input.BeginFrame();
        _ui.RouteInput();
    }

    [Benchmark]
    public int CollectDrawItems() => _ui.CollectDrawItems().Count;

    [Benchmark]
    public void WholeFrame()
    {
        MovePointer();
        _host.Step();
    }

    private void MovePointer()
    {
        // Sweeps across the shape bar and presses now and then, so hover, press and click paths all run.
        _frame++;
        // x steps by 7 and wraps within 400 to 899: move 71 gives 897, move 72 gives 404.
        _input.MovePointer(new Vector2(400 + (_frame * 7) % 500, 640));
        // Presses on moves 20, 40, 60 and releases five moves later, on 25, 45, 65; the pointer
        // travels 35 units in between, little against a button 150 wide.
        if (_frame % 20 == 0) _input.PointerDown();
        if (_frame % 20 == 5) _input.PointerUp();
    }

    private static void BuildScene(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add(new Canvas());
        for (int i = 0; i < 4; i++)
        {
            var bar = canvas.CreateChild($"Progress{i}");
            // The bars sit at y 30, 54, 78 and 102, so with a height of 16 they leave gaps of 8.
            bar.Add(new UiRect { AnchorMin = new(0.5f, 0f), AnchorMax = new(0.5f, 0f), AnchoredPosition = new(0, 30 + i * 24), Size = new(600, 16) });
            bar.Add(new Image());
            var fill = bar.CreateChild("Fill");
            fill.Add(new UiRect().Stretch());
            var handle = bar.CreateChild("Handle");
            handle.Add(new UiRect { Size = new(20, 20) });
            handle.Add(new Image());
            // The handle's UiRect has to be added before this line, since Get looks it up here;
            // the values 0, 0.2, 0.4 and 0.6 give each bar a different fill.
            bar.Add(new Slider { Interactable = false, Fill = fill.Add(new Image()), Handle = handle.Get<UiRect>(), Value = i * 0.2f });
        }
        for (int i = 0; i < 3; i++)
        {
            var b = canvas.CreateChild($"Shape{i}");
            // Offsets of -170, 0 and 170 with a width of 150 leave 20 between neighbouring
            // buttons.
            b.Add(new UiRect { AnchorMin = new(0.5f, 1f), AnchorMax = new(0.5f, 1f), AnchoredPosition = new(-170 + i * 170, -80), Size = new(150, 150) });
            b.Add(new Image());
            // Adding i to D1 gives the three buttons the keys 1, 2 and 3; the static handler
            // captures nothing, so a click runs a callback that does no work of its own.
            b.Add(new Button { Shortcut = Key.D1 + i, Clicked = static () => { } });
            var icon = b.CreateChild("Icon");
            icon.Add(new UiRect().Stretch(10));
            icon.Add(new Image { PreserveAspect = true });
            var selected = b.CreateChild("Selected");
            selected.Add(new UiRect().Stretch(-4));
            selected.Add(new Image());
        }
        for (int i = 0; i < 3; i++)
        {
            var card = canvas.CreateChild($"Card{i}");
            card.Add(new UiRect { AnchoredPosition = new(-300 + i * 300, 0), Size = new(260, 360) });
            card.Add(new Image());
            card.CreateChild("Level").Add(new TextLabel { Text = "Level 1" });
            card.CreateChild("Price").Add(new TextLabel { Text = "50" });
            var star = card.CreateChild("Star");
            star.Add(new Image { FillMethod = FillMethod.Radial360, FillAmount = 0.4f });
            var buy = card.CreateChild("Buy");
            buy.Add(new UiRect { AnchorMin = new(0.5f, 1f), AnchorMax = new(0.5f, 1f), Size = new(200, 60) });
            buy.Add(new Image());
            buy.Add(new Button());
            buy.CreateChild("Label").Add(new TextLabel { Text = "FREE" });
        }
        canvas.CreateChild("Fps").Add(new TextLabel { Text = "60" });

        var shrink = new MotionClip("out").Key(MotionProperty.Scale, 0f, Vector3.One).Key(MotionProperty.Scale, 0.25f, Vector3.Zero);
        // The first and last keys hold the same offset, so the loop closes without a jump. "Model"
        // has to match the name of the child each racer gets below, as the keys address their
        // target by it.
        var bob = new MotionClip("idle", 1f, loop: true)
            .Key(MotionProperty.Offset, 0f, Vector3.Zero, "Model")
            .Key(MotionProperty.Offset, 0.5f, Vector3.UnitY, "Model")
            .Key(MotionProperty.Offset, 1f, Vector3.Zero, "Model");
        for (int i = 0; i < 4; i++)
        {
            var racer = scene.CreateObject($"Racer{i}");
            racer.CreateChild("Model");
            racer.Add(new Animator { DefaultClip = bob }).When("out", shrink);
            racer.Add(new AudioSource { Clip = SoundSynth.Beep(), Loop = true, PlayOnCreated = true });
        }
    }
}
