/*
 * Tests small scene props one at a time: spinner, breaking stone, Christmas tree lights and a
 * popup's delayed close control. Host builds a one-scene game from a callback, and the tests keep
 * the objects made there in local variables. The stone tests share one course: a frame runs,
 * BreakObjectByForce lets the pieces go, and further frames move them outside the physics world
 * until they are gone. Steps are fixed, so expected times and positions can be worked out from
 * frame counts.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Content;

public class PropTests
{
    /// <summary>
    /// The build callback has run by the time Load returns, so the objects a test captures in it
    /// are set before the first Step.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build, float step = 1f / 60)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = step });
        host.RegisterScene(0, "Props", build);
        host.Load(0);
        return host;
    }

    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(0f, 0f)]
    public void A_spinner_turns_its_rate_times_thirty_degrees_a_second_and_stands_still_at_time_scale_zero(float timeScale, float degrees)
    {
        RotateEverything? spin = null;
        using var host = Host(s => spin = s.CreateObject("Spinner").Add(new RotateEverything { rotateY = 1 }));
        host.Engine.Time.TimeScale = timeScale;
        host.Step(60); // sixty frames of 1/60 s, the first of them included
        // 60 frames of 1/60 s at 30 degrees a second make 30 degrees, compared to one decimal.
        Assert.Equal(degrees, EulerAngles.FromQuaternion(spin!.Anchor.Rotation).Y, 1);
    }

    [Fact]
    public void A_broken_stone_releases_every_piece_and_pushes_each_away_from_its_centre_but_the_one_on_it()
    {
        BreakObject? stone = null;
        RigidBody[] bodies = Array.Empty<RigidBody>();
        using var host = Host(s =>
        {
            var root = s.CreateObject("Stone");
            stone = root.Add(new BreakObject());
            // The first piece lies exactly on the stone's centre, so it has no direction to be
            // pushed in; its velocity must come out as zero and not as NaN from normalising a zero
            // vector.
            bodies = new[] { Vector3.Zero, new Vector3(0, 3, 0) }.Select((at, i) =>
            {
                var piece = root.CreateChild($"piece{i}");
                piece.Anchor.LocalPosition = at;
                piece.Add(new MeshCollider(Vector3.Zero, Vector3.One));
                return piece.Add(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1 });
            }).ToArray();
        });
        host.Step();
        stone!.BreakObjectByForce();
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.All(bodies, b => Assert.True(b.Object.Get<MeshCollider>()!.IsTrigger));
        Assert.Equal(Vector3.Zero, bodies[0].Velocity);
        // The push is a unit direction times 20, so the distance of 3 does not change the speed.
        Assert.Equal(new Vector3(0, 20, 0), bodies[1].Velocity);
    }

    [Fact]
    public void A_stone_breaking_mid_race_allocates_nothing_once_its_first_frame_has_run()
    {
        // Two stones, because the first break also pays for one-time costs such as compiling the
        // code. The second one is measured.
        var stones = new BreakObject[2];
        using var host = Host(s =>
        {
            for (int k = 0; k < stones.Length; k++)
            {
                var root = s.CreateObject($"Stone{k}");
                root.Anchor.Position = new Vector3(0, 0, 10 * k);
                stones[k] = root.Add(new BreakObject());
                for (int i = 0; i < 3; i++)
                {
                    var piece = root.CreateChild($"piece{i}");
                    piece.Anchor.LocalPosition = new Vector3(i, 1, 0);
                    piece.Add(new MeshCollider(Vector3.Zero, Vector3.One));
                    piece.Add(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1 });
                }
            }
        });
        host.Step();
        stones[0].BreakObjectByForce(); // the code's first run
        host.Step();
        // The counter covers this thread alone, so work on other threads does not disturb the
        // result. The break and the frame after it are both measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stones[1].BreakObjectByForce();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Loose_pieces_fly_free_of_the_physics_sink_through_the_ground_and_shrink_away_within_their_lifetime()
    {
        BreakObject? stone = null;
        SceneObject[] pieces = Array.Empty<SceneObject>();
        using var host = Host(s =>
        {
            var floor = s.CreateObject("Floor");
            // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
            // first piece lies.
            floor.Anchor.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(4, 1, 4) });
            var root = s.CreateObject("Stone");
            stone = root.Add(new BreakObject());
            // One piece on the floor, pushed sideways; one high above, pushed up into a long flight.
            pieces = new[] { new Vector3(1, 0, 0), new Vector3(0, 3, 0) }.Select((at, i) =>
            {
                var piece = root.CreateChild($"piece{i}");
                piece.Anchor.LocalPosition = at;
                piece.Add(new MeshCollider(Vector3.Zero, Vector3.One));
                piece.Add(new RigidBody { IsKinematic = true, CanSleep = true });
                return piece;
            }).ToArray();
        });
        host.Step();
        stone!.BreakObjectByForce();
        // The pieces have left the physics world at once, which is why the floor cannot stop them
        // later.
        Assert.Equal(0, host.Engine.Physics.BodyCount);

        host.RunSeconds(0.5f);
        Assert.All(pieces, p => Assert.Equal(Vector3.One, p.Anchor.LocalScale)); // full size at first
        Assert.True(pieces[0].Anchor.Position.Y < 0); // through the floor it was lying on
        Assert.True(pieces[1].Anchor.Position.Y > 3);

        host.RunSeconds(1.4f); // 6 m below the stone after about 1.3 s
        // This piece ends by its depth, well before its lifetime; the other is still high up at
        // the same moment and can end by age alone.
        Assert.False(pieces[0].IsAlive);
        Assert.True(pieces[1].IsAlive);
        float size = pieces[1].Anchor.LocalScale.X;
        Assert.InRange(size, 0.2f, 0.6f); // shrinking, still in the air
        Assert.True(pieces[1].Anchor.Position.Y > 3);

        // 1.9 s have run already, so this stops 0.1 s after the lifetime is over.
        host.RunSeconds(BreakObject.PieceLifetime - 1.9f + 0.1f);
        Assert.False(pieces[1].IsAlive);
    }

    [Fact]
    public void A_loose_piece_under_a_turned_scaled_parent_keeps_its_arc_in_the_world_even_when_the_parent_moves()
    {
        BreakObject? stone = null;
        SceneObject? holder = null, piece = null;
        using var host = Host(s =>
        {
            holder = s.CreateObject("Track piece");
            // The parent is moved, turned by 60 degrees and scaled unevenly, so an arc worked out
            // in its local axes would come out bent or stretched in the world.
            holder.Anchor.Position = new Vector3(3, 1, 100);
            holder.Anchor.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
            holder.Anchor.LocalScale = new Vector3(2, 1.5f, 0.5f);
            var root = holder.CreateChild("Stone");
            root.Anchor.LocalPosition = new Vector3(1, 0, -2);
            stone = root.Add(new BreakObject());
            piece = root.CreateChild("piece");
            piece.Anchor.LocalPosition = new Vector3(0, 2, 0);
            piece.Add(new MeshCollider(Vector3.Zero, Vector3.One));
            piece.Add(new RigidBody { IsKinematic = true, Mass = 1 });
        });
        host.Step();
        var start = piece!.Anchor.Position;
        // Worked out from world positions before the break, since the piece starts to move with
        // the break itself.
        var push = Vector3.Normalize(start - stone!.Anchor.Position) * stone.breakForce;
        var gravity = host.Engine.Physics.Gravity;
        stone.BreakObjectByForce();

        // Each move the velocity takes a frame's pull, then the piece moves by it: after n moves of dt the piece
        // is n·dt·push + n(n+1)/2·dt²·gravity from where it started. The first move comes with the break.
        float dt = host.FrameStep;
        // For n = 2 this gives 2·dt·push + 3·dt²·gravity: the first move carries one frame's pull
        // and the second carries two.
        Vector3 Expected(int n) => start + n * dt * push + n * (n + 1) / 2f * dt * dt * gravity;
        // Starts at 2 because the break made the first move; the first Step here makes the second.
        for (int n = 2; n <= 40; n++)
        {
            // Shifted once, halfway. The expected arc does not change, so a piece still carried by
            // its parent would be 7 off from this frame on.
            if (n == 20) holder!.Anchor.Position += new Vector3(0, 0, -7); // the track moves under it: the piece flies on
            host.Step();
            var at = piece.Anchor.Position;
            Assert.True(Vector3.Distance(Expected(n), at) < 1e-3f, $"frame {n}: at {at}, expected {Expected(n)}");
        }
    }

    [Fact]
    public void The_first_light_change_lights_the_second_set_and_the_first_gold_change_darkens_the_gold()
    {
        // The tree starts with the first set and the gold lit and the second set dark, so the
        // first change is visible on all three.
        var first = new Material(Color4.White);
        var second = new Material(Color4.White);
        var gold = new Material(Color4.White);
        first.EnableKeyword("_EMISSION");
        gold.EnableKeyword("_EMISSION");
        using var host = Host(s => s.CreateObject("Tree").Add(new ChristmasTree { firstSet = new[] { first }, secondSet = new[] { second }, gold = gold }), 0.25f);
        host.Step(5); // 1 s after the first frame
        Assert.False(first.IsKeywordEnabled("_EMISSION"));
        Assert.True(second.IsKeywordEnabled("_EMISSION"));
        Assert.False(gold.IsKeywordEnabled("_EMISSION"));
        host.Step(4); // 2 s: lights swap back; gold waits until 2.5 s
        Assert.True(first.IsKeywordEnabled("_EMISSION"));
        Assert.False(gold.IsKeywordEnabled("_EMISSION"));
        // Eleven frames in all, ten of them after the first: 2.5 s.
        host.Step(2);
        Assert.True(gold.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void A_popup_reopened_within_two_seconds_hides_its_close_control_again()
    {
        SceneObject? popup = null, close = null;
        using var host = Host(s =>
        {
            popup = s.CreateObject("Popup");
            close = popup.CreateChild("Close");
            popup.Add(new CloseButtonOpenWithDelay { objectWithDelay = close });
        }, 0.25f);
        Assert.False(close!.ActiveSelf);
        // The first frame and eight more of 0.25 s: the full two seconds.
        host.Step(9);
        Assert.True(close.ActiveSelf);
        popup!.SetActive(false);
        // No frame runs before the check, so the control must be hidden within this call and not
        // at the next update.
        popup.SetActive(true);
        Assert.False(close.ActiveSelf);
    }
}
