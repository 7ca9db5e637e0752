/*
 * Compares the physics world's sliced broadphase with exhaustive searches on a randomly built
 * track. BuildTrack fills the scene with colliders, then CompareRays checks ray casts against the
 * brute-force cast and CompareGathers checks box queries against a loop over the collider list.
 * Between rounds the test moves, reparents and destroys colliders and changes the slice size, so
 * each round runs on the state left by those before. One seeded random source feeds it all, and
 * adding or removing a draw changes everything after it.
 */
using System.Numerics;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Platform.Tests.Physics;

public sealed class BroadphaseTests
{
    private const float TrackLength = 500f;

    [Fact]
    public void Ray_casts_on_a_random_track_of_a_thousand_boxes_match_a_brute_force_search()
    {
        using var f = new PhysicsFixture();
        // A fixed seed repeats the same track and queries, so a failing ray or box can be
        // reproduced.
        var rng = new Random(20240611);
        var colliders = BuildTrack(f, rng, 1000);

        int hits = CompareRays(f, rng, 3000);
        Assert.True(hits > 600, $"only {hits} of 3000 rays hit: the track is too sparse to test much");
        CompareGathers(f, rng, colliders, 1000);

        // Move a tenth of them, some far along the track, some through a parent; then refile at another slice size.
        for (int i = 0; i < 100; i++)
        {
            var c = colliders[rng.Next(colliders.Count)];
            // No step follows before the next queries, so they must already see the new positions.
            c.Anchor.Position = RandomPoint(rng);
        }
        // and another tenth up, down or sideways within their slices.
        for (int i = 0; i < 100; i++)
        {
            var c = colliders[rng.Next(colliders.Count)];
            // Leaves z alone: the slices run along z, so a collider stays in its slices while its
            // bounds change in x and y.
            c.Anchor.Position += new Vector3((float)rng.NextDouble() * 16 - 8, (float)rng.NextDouble() * 16 - 8, 0);
        }
        var holder = f.Scene.CreateObject("Holder");
        // The holder is still at the origin here; moving it afterwards carries the twenty 300
        // along z without touching their own anchors.
        for (int i = 0; i < 20; i++) colliders[i].Anchor.SetParent(holder.Anchor);
        holder.Anchor.Position = new Vector3(0, 0, 300);
        CompareRays(f, rng, 1500);
        CompareGathers(f, rng, colliders, 1000);

        // Emptied slices and slices that lost their outermost colliders still answer right.
        for (int i = colliders.Count - 1; i >= 0; i -= 3)
        {
            f.Engine.Destroy(colliders[i].Object);
            colliders.RemoveAt(i);
        }
        // Lets the destruction take effect before the queries; the list has already lost the same
        // colliders.
        f.Host.Step();
        CompareRays(f, rng, 1000);
        CompareGathers(f, rng, colliders, 1000);

        // Changing the size with colliders in place forces them to be refiled. The 600 long range
        // of positions makes about 200 slices at 3 and about 15 at 40, so first many colliders
        // span several slices, then many share one.
        f.Physics.CellSize = 3f;
        CompareRays(f, rng, 1500);
        f.Physics.CellSize = 40f;
        CompareRays(f, rng, 1500);
        // Fine slices: the track spans several blocks of slices, on both sides of z = 0, filed in no order.
        f.Physics.CellSize = 0.25f;
        CompareRays(f, rng, 1500);
        CompareGathers(f, rng, colliders, 500);
    }

    /// <summary>
    /// Casts each ray both ways and returns how many hit, so the caller can tell that the track was
    /// dense enough for the comparison to mean something.
    /// </summary>
    private static int CompareRays(PhysicsFixture f, Random rng, int count)
    {
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            var origin = RandomPoint(rng);
            var dir = RandomDirection(rng);
            // One ray in ten may be up to 1500 long, enough to run off either end of the track;
            // the rest stay below 40.
            float length = rng.Next(10) == 0 ? (float)rng.NextDouble() * 1500 : (float)rng.NextDouble() * 40;
            // Next gives 31 bits, so a second draw shifted by 16 is needed to reach the top layer
            // bit. The shift binds tighter than the or.
            var mask = rng.Next(4) == 0 ? LayerMask.Everything : new LayerMask((uint)rng.Next() | (uint)rng.Next() << 16);

            bool a = f.Physics.RayCast(origin, dir, length, mask, out var fast);
            bool b = f.Physics.RayCastBruteForce(origin, dir, length, mask, out var slow);

            string what = $"ray {i} from {origin} along {dir}, length {length}, mask {mask}";
            Assert.True(a == b, $"{what}: broadphase {a}, brute force {b} ({slow.Object?.Name} at {slow.Distance})");
            // Both agree on a miss, so there is no distance to compare.
            if (!a) continue;
            hits++;
            Assert.True(MathF.Abs(fast.Distance - slow.Distance) < 1e-4f, $"{what}: {fast.Distance} against {slow.Distance}");
            // Two colliders entered at the same distance: either answer is right.
            if (fast.Collider != slow.Collider) Assert.True(MathF.Abs(fast.Distance - slow.Distance) < 1e-5f, $"{what}: {fast.Object?.Name} against {slow.Object?.Name}");
        }
        return hits;
    }

    /// <summary>Box queries as a mover makes them, against every registered collider's bounds.</summary>
    private static void CompareGathers(PhysicsFixture f, Random rng, List<Collider> colliders, int count)
    {
        // Passed as the mover's own object. It has no collider, so it adds nothing to the expected
        // set.
        var probe = f.Scene.CreateObject("Probe");
        var fast = new List<Collider>();
        var slow = new HashSet<Collider>();
        for (int i = 0; i < count; i++)
        {
            // Spreads the boxes to y from -12 to 16, so some pass wholly above or below the track.
            var center = RandomPoint(rng) + new Vector3(0, (float)rng.NextDouble() * 20 - 10, 0);
            var half = new Vector3((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3, (float)rng.NextDouble() * (rng.Next(10) == 0 ? 60 : 5));
            // Only slow is cleared in this loop; the query has to refill fast from empty, or finds
            // of earlier boxes would break the comparison.
            f.Physics.GatherForMover(center - half, center + half, probe, fast);
            slow.Clear();
            foreach (var c in colliders)
            {
                if (!c.IsRegistered) continue;
                ref readonly var b = ref c.Shape;
                // Bounds that merely touch count as overlapping. Layers and triggers are not
                // filtered here, so the query must return those as well.
                if (b.Min.X <= center.X + half.X && b.Max.X >= center.X - half.X && b.Min.Y <= center.Y + half.Y
                    && b.Max.Y >= center.Y - half.Y && b.Min.Z <= center.Z + half.Z && b.Max.Z >= center.Z - half.Z) slow.Add(c);
            }
            // Compares as sets, so the order of the results is free.
            Assert.True(slow.SetEquals(fast), $"box {i} around {center} ± {half}: broadphase {fast.Count}, brute force {slow.Count}");
        }
        f.Engine.Destroy(probe);
    }

    private static List<Collider> BuildTrack(PhysicsFixture f, Random rng, int count)
    {
        var list = new List<Collider>(count);
        for (int i = 0; i < count; i++)
        {
            var o = f.Scene.CreateObject($"C{i}");
            // Layers 1 to 10, so the random masks let through different parts of the track.
            o.Layer = 1 + rng.Next(10);
            o.Anchor.Position = RandomPoint(rng);
            if (rng.Next(3) == 0) o.Anchor.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            // On average one in eight is a capsule, one in eight a mesh and the rest are boxes.
            Collider c = rng.Next(8) switch
            {
                0 => o.Add(new CapsuleCollider { Radius = 0.2f + (float)rng.NextDouble(), Height = 1 + (float)rng.NextDouble() * 4, Direction = (ColliderAxis)rng.Next(3) }),
                1 => o.Add(new MeshCollider(new Vector3(0, 0.5f, 0), RandomSize(rng))),
                _ => o.Add(new BoxCollider { Size = RandomSize(rng) }),
            };
            // A few long ones (a rail, a wall along the track) and a few triggers.
            if (c is BoxCollider box && rng.Next(50) == 0) box.Size = new Vector3(1, 1, 100 + (float)rng.NextDouble() * 800);
            if (rng.Next(10) == 0) c.IsTrigger = true;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The 0.1 keeps each side above zero.
    /// </summary>
    private static Vector3 RandomSize(Random rng) =>
        new(0.1f + (float)rng.NextDouble() * 8, 0.1f + (float)rng.NextDouble() * 3, 0.1f + (float)rng.NextDouble() * 6);

    /// <summary>
    /// x from -10 to 10, y from -2 to 6, z from -50 to 550: past both ends of the track and on both
    /// sides of z = 0.
    /// </summary>
    private static Vector3 RandomPoint(Random rng) =>
        new((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 8 - 2, (float)rng.NextDouble() * (TrackLength + 100) - 50);

    /// <summary>
    /// A quarter run along z, forward or back (0 or 1 becomes -1 or 1), a quarter straight down,
    /// and half in a random direction. Axis-aligned rays have zero components, a case of its own
    /// for slab and slice arithmetic.
    /// </summary>
    private static Vector3 RandomDirection(Random rng)
    {
        switch (rng.Next(4))
        {
            case 0: return Vector3.UnitZ * (rng.Next(2) * 2 - 1);
            case 1: return -Vector3.UnitY;
            default:
                var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                // A vector this short has no dependable direction to normalize.
                return v.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(v);
        }
    }
}
