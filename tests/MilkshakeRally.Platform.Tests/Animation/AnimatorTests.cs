/*
 * Tests how an Animator picks a clip from its bool parameters, advances it with game time and
 * writes poses relative to the object's resting pose. Most tests use the Racer scene, which plays
 * Idle by default and Out while "out" is set, and step it in fixed eighths of a second. The step
 * that starts or switches a clip samples it at time 0, so n steps put it at (n - 1) × 0.125 s. The
 * last test samples a MotionTrack directly, without a host.
 */
using System.Numerics;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Tests.UI;

namespace MilkshakeRally.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of steps reach clip times such as 0.25 or
    /// 1 without rounding drift.
    /// </summary>
    private const float Step = 0.125f;

    // Shrinks the object from full size to nothing over one second.
    private static readonly MotionClip Out = new MotionClip("out")
        .Key(MotionProperty.Scale, 0f, Vector3.One)
        .Key(MotionProperty.Scale, 1f, Vector3.Zero);

    // Bobs the child "Model" up by one unit and back every second.
    private static readonly MotionClip Idle = new MotionClip("idle", 1f, loop: true)
        .Key(MotionProperty.Offset, 0f, Vector3.Zero, child: "Model")
        .Key(MotionProperty.Offset, 0.5f, Vector3.UnitY, child: "Model")
        .Key(MotionProperty.Offset, 1f, Vector3.Zero, child: "Model");

    /// <summary>
    /// Builds a racer resting at scale 2 with its model resting at height 5, so a clip that
    /// overwrote the pose instead of building on it would give different numbers. "Model" sits two
    /// levels down, which means clips find a child by name below its direct children too. The
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost Racer(out Animator animator, out SceneObject model)
    {
        // A lambda cannot capture an out parameter, so the animator passes through this local.
        Animator? a = null;
        var host = SceneFixture.Load(s =>
        {
            var racer = s.CreateObject("Racer");
            racer.Anchor.LocalScale = new Vector3(2f);
            var m = racer.CreateChild("Body").CreateChild("Model");
            m.Anchor.LocalPosition = new Vector3(0, 5, 0);
            a = racer.Add(new Animator { DefaultClip = Idle });
            a.When("out", Out);
        }, Step);
        animator = a!;
        model = host.Find("Model")!;
        return host;
    }

    [Fact]
    public void Bool_parameter_switches_the_clip_and_other_properties_return_to_rest()
    {
        using var host = Racer(out var animator, out var model);
        host.Step(3); // idle: 0, 0.125, 0.25 s
        Assert.Same(Idle, animator.CurrentClip);
        Assert.Equal(5.5f, model.Anchor.LocalPosition.Y, 4);

        animator.SetBool("out", true);
        host.Step(1); // switches: out starts at 0
        Assert.Same(Out, animator.CurrentClip);
        Assert.Equal(new Vector3(0, 5, 0), model.Anchor.LocalPosition); // idle's offset is gone
        // Two steps after the switch put Out at 0.25 s, where its scale is 1 - 0.25 = 0.75, giving
        // 2 × 0.75 = 1.5.
        host.Step(2);
        Assert.Equal(2f * 0.75f, animator.Anchor.LocalScale.X, 4); // scales relative to the resting 2

        host.Step(20); // a clip that does not loop holds its end
        Assert.Equal(0f, animator.Anchor.LocalScale.X, 4);

        animator.SetBool("out", false);
        host.Step(1);
        Assert.Same(Idle, animator.CurrentClip);
        // Compared exactly: even after shrinking to zero the resting scale comes back unchanged,
        // which could not be worked out from the current scale.
        Assert.Equal(new Vector3(2f), animator.Anchor.LocalScale);
        Assert.True(animator.HasParameter("out"));
        Assert.False(animator.GetBool("out"));
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)] // backwards from the start of a one-shot clip stays at the start
    public void Speed_scales_the_clip_time(float speed, float expectedTime)
    {
        using var host = Racer(out var animator, out _);
        host.Step(1);
        animator.SetBool("out", true);
        host.Step(1);
        // Set after the switching step, when the clip time is still 0. Two steps then add 2 ×
        // 0.125 × speed, so speed 2 gives 0.5 s and a scale of 2 × (1 - 0.5) = 1.
        animator.Speed = speed;
        host.Step(2);
        Assert.Equal(expectedTime, animator.ClipTime, 4);
        Assert.Equal(2f * (1f - expectedTime), animator.Anchor.LocalScale.X, 4);
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_where_it_is()
    {
        using var host = Racer(out var animator, out _);
        host.Step(1);
        animator.SetBool("out", true);
        // One step switches and two advance, so the pose is frozen partway at 0.25 s, where a jump
        // to either end would be noticed.
        host.Step(3);
        animator.Speed = 0f;
        var frozen = animator.Anchor.LocalScale;
        host.Step(10);
        Assert.Equal(frozen, animator.Anchor.LocalScale);
    }

    [Fact]
    public void Looping_clip_wraps_and_a_paused_game_stops_it()
    {
        using var host = Racer(out var animator, out var model);
        // Wraps from 1.25 s to 0.25 s, halfway to the key at 0.5 s, so the model is raised by half
        // a unit to 5.5.
        host.Step(11); // 1.25 s into a 1 s loop
        Assert.Equal(0.25f, animator.ClipTime, 4);
        Assert.Equal(5.5f, model.Anchor.LocalPosition.Y, 4);

        // Animators follow scaled game time, so stepping the host no longer moves the clip.
        host.Engine.Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0.25f, animator.ClipTime, 4);
    }

    [Fact]
    public void Hiding_the_object_resets_parameters_and_pose()
    {
        using var host = Racer(out var animator, out _);
        host.Step(1);
        animator.SetBool("out", true);
        host.Step(5);

        animator.Object.SetActive(false);
        // No step runs in between: hiding itself restores the pose and clears the parameters, so
        // the object does not reappear half shrunk.
        Assert.Equal(new Vector3(2f), animator.Anchor.LocalScale);
        Assert.False(animator.GetBool("out"));

        animator.Object.SetActive(true);
        host.Step(1);
        Assert.Same(Idle, animator.CurrentClip);
    }

    [Fact]
    public void Clones_animate_on_their_own()
    {
        using var host = SceneFixture.Load(_ => { }, Step);
        var template = new SceneObject("Human");
        template.CreateChild("Model");
        // The clip rule is given to the template only; clone a switching to Out below shows that
        // rules go along with the clone, while parameter values and poses stay separate.
        template.Add(new Animator { DefaultClip = Idle }).When("out", Out);

        var a = host.Engine.Clone(template, Vector3.Zero).Get<Animator>()!;
        var b = host.Engine.Clone(template, Vector3.Zero).Get<Animator>()!;
        host.Step(1);
        a.SetBool("out", true);
        host.Step(2);

        Assert.Same(Out, a.CurrentClip);
        Assert.Same(Idle, b.CurrentClip);
        Assert.False(template.Get<Animator>()!.GetBool("out"));
        Assert.Equal(Vector3.One, b.Anchor.LocalScale);
    }

    [Fact]
    public void Unknown_parameter_and_missing_child_are_warned_about_once()
    {
        using var host = SceneFixture.Load(s =>
        {
            s.CreateObject("Panel").Add(new Animator { DefaultClip = Idle }); // no "Model" below it
        }, Step);
        var animator = host.Find("Panel")!.Get<Animator>()!;
        // Two steps both apply a track whose child is missing, and two SetBool calls use an
        // unknown name, yet each problem is logged a single time instead of every frame.
        host.Step(2);
        animator.SetBool("open", true);
        animator.SetBool("open", false);

        Assert.Single(host.CapturedLog.Lines, l => l.Text.Contains("'open'"));
        Assert.Single(host.CapturedLog.Lines, l => l.Text.Contains("'Model'"));
        Assert.False(animator.GetBool("open"));
    }

    [Fact]
    public void Track_sampling_holds_the_ends_and_eases_between_keys()
    {
        var track = new MotionTrack(MotionProperty.Rotation)
            .Key(1f, new Vector3(0, 90, 0))
            .Key(0f, Vector3.Zero); // keys given out of order are sorted
        Assert.Equal(Vector3.Zero, track.Sample(-1f));
        Assert.Equal(new Vector3(0, 45, 0), track.Sample(0.5f));
        Assert.Equal(new Vector3(0, 90, 0), track.Sample(3f));

        track.Ease = MotionEase.Smooth;
        // Smooth gives 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625 of the 90
        // degrees.
        Assert.Equal(0.15625f * 90f, track.Sample(0.25f).Y, 3);
        track.Ease = MotionEase.Step;
        // Step easing keeps the earlier key's value right up to the next key, so 0.99 still gives
        // 0.
        Assert.Equal(0f, track.Sample(0.99f).Y);
    }
}
