/*
 * Checks the upgrade bonus from the bare formula, ShapeShifter.Bonus, to the speed a racer reaches
 * with it. Levels sit in the engine's store under "Shape" followed by the shape's enum name.
 * UpdateAdditionalSpeeds reads them and AdditionalSpeed then gives each shape's bonus, so the
 * tests write the store before that call.
 */
using System.Numerics;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Game.Tests.Racing;

public class UpgradeBonusTests
{
    [Theory]
    [InlineData(8f, 0, 0f)]
    [InlineData(8f, 3, 2.4f)]
    [InlineData(10f, 2, 2f)]
    [InlineData(4.5f, 7, 3.15f)]
    public void The_bonus_is_a_tenth_of_the_full_speed_per_level(float fullSpeed, int level, float bonus) =>
        Assert.Equal(bonus, ShapeShifter.Bonus(fullSpeed, level));

    [Fact]
    public void The_bonus_is_worked_out_in_32_bit_floats_as_speed_times_level_times_ten_over_100()
    {
        float speed = 6.5f;
        int level = 3;
        // The order of the operations counts, since the comparison is exact: 6.5 × 30 / 100 is
        // 1.95, and multiplying by 0.1 instead could round to a neighbouring float.
        float percent = level * 10f;
        float expected = speed * percent / 100f;
        Assert.Equal(expected, ShapeShifter.Bonus(speed, level));
    }

    [Fact]
    public void A_car_at_level_3_gets_2_4_and_eases_toward_10_4_on_its_own_ground()
    {
        using var rig = new RacerRig().Ground("Road").Build(Vector3.Zero);
        var r = rig.Racer;
        r.carSpeed = 8;
        r.carLayer = LayerMask.FromNames("Road");
        rig.Host.Engine.Store.WriteInt("ShapeCar", 3);
        r.UpdateAdditionalSpeeds();
        Assert.Equal(2.4f, r.AdditionalSpeed(Shape.Car));
        Assert.Equal(0f, r.AdditionalSpeed(Shape.Human));
        rig.Become(Shape.Car);
        // With the gap to 10.4 shrinking by a thirtieth each frame, 150 frames from standstill
        // leave about 0.06 of it, inside the range checked.
        rig.Step(150);
        Assert.InRange(r.moveSpeed, 10.3f, 10.4f);
    }

    [Fact]
    public void Every_shape_reads_its_own_level_key()
    {
        using var rig = new RacerRig().Build(Vector3.Zero);
        var r = rig.Racer;
        // The levels differ from shape to shape, so a shape that read another's key would get the
        // wrong bonus.
        foreach (var s in Enum.GetValues<Shape>()) rig.Host.Engine.Store.WriteInt("Shape" + s, 1 + (int)s);
        r.UpdateAdditionalSpeeds();
        // The speed each bonus is a share of; for the glider and the boat it is their maximum
        // speed.
        var full = new Dictionary<Shape, float>
        {
            [Shape.Human] = r.humanSpeed,
            [Shape.Car] = r.carSpeed,
            [Shape.Helicopter] = r.helicopterSpeed,
            [Shape.Glider] = r.gliderMaxSpeed,
            [Shape.Boat] = r.boatMaxSpeed,
            [Shape.MonsterTruck] = r.monsterTruckSpeed,
            [Shape.Cycle] = r.cycleSpeed,
            [Shape.Driller] = r.drillerSpeed,
            [Shape.Scooty] = r.scootySpeed,
            [Shape.SnowBike] = r.snowBikeSpeed,
            [Shape.Train] = r.trainSpeed,
            [Shape.SurfBoat] = r.surfBoardSpeed,
        };
        foreach (var (s, speed) in full)
            Assert.Equal(ShapeShifter.Bonus(speed, 1 + (int)s), r.AdditionalSpeed(s));
    }
}
