/*
 * Checks how rivals choose their shapes and when. The table tests call ShapeDecisions directly
 * with made-up probe results, so no scene is needed. The others run a real race from Racing, which
 * also gives the time the race began, and watch lastDecisionTime, the shape and the probe origin
 * of its rivals. Where a test must control the moment of a decision, it disables the rival and
 * calls its methods by hand.
 */
using System.Numerics;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Services;
using static MilkshakeRally.Game.Shape;

namespace MilkshakeRally.Game.Tests.Racing;

public class DecisionTests
{
    /// <summary>No change.</summary>
    private const int None = -1;

    /// <summary>Any one of the offered shapes, drawn at random.</summary>
    private const int AnyOffered = -2;

    /// <summary>
    /// Each row holds the layer ahead, the layer below, the offered shapes, the speed and the
    /// expected result; a null layer means that the probe found nothing. Both special results are
    /// negative, so they can't be mistaken for a shape's index. The stuck rule applies below speed
    /// 1: stairs ahead with only car and boat offered give no change at 5 but a random offered
    /// shape at 0.99, and the ice row shows that exactly 1 is not yet stuck.
    /// </summary>
    public static TheoryData<string?, string?, Shape[], float, int> Cases => new()
    {
        // ahead wins over below
        { "Stairs", "Road", new[] { Car, Human }, 5f, (int)Human },
        { "Blocker", "Sea", new[] { Helicopter, Boat }, 5f, (int)Helicopter },
        { "Stone", null, new[] { Driller, Car }, 5f, (int)Driller },
        { "Bridge", null, new[] { Scooty, Car }, 5f, (int)Scooty },
        { "Ramp", "Ramp", new[] { Glider, Driller }, 5f, (int)Driller },
        // the stuck rule: a missing preferred shape changes nothing until nearly stopped
        { "Stairs", null, new[] { Car, Boat }, 5f, None },
        { "Stairs", null, new[] { Car, Boat }, 0.99f, AnyOffered },
        { null, "Ice", new[] { Car, Boat }, 1f, None },
        // names no rule knows
        { "Road", "Sea", new[] { Boat, Car }, 0f, None },
        { null, "Stone", new[] { Driller, Car }, 0f, None },
        // below
        { null, "Road", new[] { Car, Scooty, Human }, 5f, (int)Car },
        { null, "Road", new[] { Scooty, Human }, 5f, (int)Scooty },
        { null, "Road", new[] { Boat, Glider }, 5f, AnyOffered },
        { null, "Stairs", new[] { Helicopter, Car }, 5f, (int)Helicopter },
        { null, "Ramp", new[] { Glider, Car }, 5f, (int)Glider },
        { null, "Ramp", new[] { Car, Boat }, 9f, AnyOffered },
        { null, "Sea", new[] { SurfBoat, Car }, 5f, (int)SurfBoat },
        { null, "Sand", new[] { Human, Boat }, 5f, (int)Human },
        { null, "Bridge", new[] { Boat, Car }, 9f, AnyOffered },
        { null, "Blocker", new[] { Helicopter }, 5f, (int)Helicopter },
        { null, "railway", new[] { Train, Car }, 5f, (int)Train },
        // nothing in reach: glider, else car, else anything, whatever the speed
        { null, null, new[] { Car, Glider }, 9f, (int)Glider },
        { null, null, new[] { Boat, Car }, 9f, (int)Car },
        { null, null, new[] { Boat, Train }, 9f, AnyOffered },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rival_asks_for_the_shape_its_tables_give_for_what_its_probes_see(string? ahead, string? below, Shape[] offered, float speed, int expected)
    {
        var list = offered.Select(s => (int)s).ToList();
        // The fixed seed makes the random rows repeat from run to run.
        var choice = ShapeDecisions.Choose(ahead, below, list, speed, new RandomSource(7));
        // A random row accepts any member of the list, so it doesn't depend on the generator's
        // sequence. A null choice fails here, because reading Value throws.
        if (expected == AnyOffered) Assert.Contains(choice!.Value, list);
        else Assert.Equal(expected == None ? null : expected, choice);
    }

    [Fact]
    public void With_none_of_its_list_offered_the_fastest_vehicle_is_a_random_offered_shape()
    {
        var offered = new List<int> { (int)Boat, (int)Train, (int)Glider };
        var seen = new HashSet<int>();
        var random = new RandomSource(3);
        // Sixty draws leave ample room for all three shapes to turn up; with even draws, the
        // chance of missing one is below one in ten billion. The set must equal the offer exactly,
        // so a shape outside it fails too.
        for (int i = 0; i < 60; i++) seen.Add(ShapeDecisions.FastestVehicle(offered, random)!.Value);
        Assert.Equal(offered.ToHashSet(), seen);
    }

    /// <summary>
    /// The start time is read in the frame where the player is first seen enabled, so decision
    /// times can be measured from it. The caller disposes the fixture.
    /// </summary>
    private static GameSceneFixture Racing(out float start)
    {
        var game = new GameSceneFixture();
        game.Host.Engine.App.InternetOverride = true;
        game.Tap();
        Assert.True(game.Host.RunUntil(() => game.Controller.player.Enabled, 400));
        start = game.GameTime;
        return game;
    }

    [Fact]
    public void Each_rival_decides_first_after_its_interval_plus_its_offset_then_every_interval()
    {
        using var game = Racing(out float start);
        var frame = game.Host.Engine.Time.FrameTime;
        for (int r = 0; r < 3; r++)
        {
            var character = RivalCharacter.All[r];
            // The clock is set ahead by the offset, as if a decision had been made then. With an
            // interval of 2 s and an offset of 0.5 s, the first decision falls due at 2.5 s and
            // the next about 2 s after it.
            Assert.Equal(start + character.FirstDecisionOffset, game.Controller.AIs[r].lastDecisionTime, 4);
        }
        var decided = new List<float>[] { new(), new(), new() };
        for (int i = 0; i < 400; i++)
        {
            // A decision shows only as a changed lastDecisionTime, so the values are copied before
            // each frame and compared after it.
            var before = game.Controller.AIs.Select(a => a.lastDecisionTime).ToArray();
            game.Host.Step();
            for (int r = 0; r < 3; r++)
                if (game.Controller.AIs[r].lastDecisionTime != before[r]) decided[r].Add(game.Controller.AIs[r].lastDecisionTime - start);
        }
        for (int r = 0; r < 3; r++)
        {
            var c = RivalCharacter.All[r];
            // Guards the two reads below, which need a first and a second decision.
            Assert.True(decided[r].Count >= 2, $"rival {r} decided {decided[r].Count} times");
            // The first frame after the interval has passed, at most one frame later (float time rounds the "strictly").
            Assert.InRange(decided[r][0], c.DecisionInterval + c.FirstDecisionOffset - 1e-4f, c.DecisionInterval + c.FirstDecisionOffset + frame + 1e-4f);
            // The second gap is measured from the actual first decision, so the offset no longer
            // counts.
            Assert.InRange(decided[r][1] - decided[r][0], c.DecisionInterval - 1e-4f, c.DecisionInterval + frame + 1e-4f);
        }
    }

    [Fact]
    public void Stairs_ahead_of_a_rivals_probes_decide_whatever_lies_below()
    {
        using var game = Racing(out _);
        var gc = game.Controller;
        var ai = gc.AIs[0];
        // Only car and human remain on offer: road below would call for the car, so ending as a
        // human shows that the stairs ahead decided.
        gc.selectedShapes.Clear();
        gc.selectedShapes.AddRange(new[] { (int)Car, (int)Human });
        ai.SwitchShape((int)Car);
        game.Host.Step(20);
        // Stops the rival's own decisions, leaving the call to MakeDecision below as the one under
        // test. The change of shape it starts still completes while the rival is disabled.
        ai.Enabled = false;
        var origin = ai.DecisionOrigin!;
        Assert.Same(ai.racer.carRaycastPoint, origin);
        var step = game.Host.Engine.ActiveScene!.CreateObject("step");
        step.Layer = Platform.Scene.Layers.IndexOf("Stairs");
        // The box is 1 deep and centred 3 ahead of the probe origin, so its near face is 2.5 away.
        step.Anchor.Position = origin.Position + new Vector3(0, 0, 3);
        step.Add(new BoxCollider { Size = new Vector3(2, 2, 1) });
        // Gives the new collider a frame in the scene before the probe looks for it.
        game.Host.Step();
        ai.MakeDecision();
        game.Host.Step(20);
        Assert.Equal(Human, ai.shape);
    }

    [Fact]
    public void A_rival_that_becomes_a_snow_bike_train_or_surf_boat_keeps_probing_from_its_previous_origin()
    {
        using var game = Racing(out _);
        var ai = game.Controller.AIs[1];
        ai.Enabled = false; // no decisions of its own meanwhile
        // The order matters, because one rival goes through the whole list and some shapes inherit
        // the origin before them. The snow bike keeps the car's point, the train the driller's and
        // the surf boat the glider's, which is the rival's own anchor. The boat comes last to show
        // that the origin can still move on.
        foreach (var (shape, origin) in new[]
                 {
                     (Car, ai.racer.carRaycastPoint), (SnowBike, ai.racer.carRaycastPoint), (Driller, ai.racer.drillerRaycastPoint),
                     (Train, ai.racer.drillerRaycastPoint), (Glider, ai.Anchor), (SurfBoat, ai.Anchor), (Boat, ai.racer.boatRaycastPoint),
                 })
        {
            ai.SwitchShape((int)shape);
            game.Host.Step(20);
            Assert.Equal(shape, ai.shape);
            Assert.Same(origin, ai.DecisionOrigin);
        }
    }
}
