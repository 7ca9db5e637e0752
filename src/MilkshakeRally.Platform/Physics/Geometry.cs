/*
 * Answers ray, closest-point and separation queries on boxes and capsules, holding no state
 * between calls. RayShape and Separation choose a routine by shape kind; the capsule routines
 * reduce a capsule to its core segment A–B, solve for that segment, and then account for the
 * radius. Box work is done along the box's own three axes, which must be unit length and mutually
 * perpendicular. Ray directions must be unit length too, because the quadratics leave out the
 * dir·dir factor and t is read as a distance.
 */
using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The narrow phase: rays, closest points and signed separations between the two world primitives.
/// Normals always point from the other shape toward the one asked about (or back along the ray).
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Compared mostly with squared lengths, so a segment shorter than about 1e-6 is treated as a
    /// point instead of being divided by.
    /// </summary>
    private const float Tiny = 1e-12f;

    // ---- rays ----

    /// <summary>The first entry of a ray into <paramref name="s"/> within <paramref name="maxT"/>; a ray that starts inside misses.</summary>
    public static bool RayShape(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal) =>
        s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxT, out t, out normal)
            : RayCapsule(s, origin, dir, maxT, out t, out normal);

    /// <summary>Slab test in box space. Grazing a face or an edge counts as a hit.</summary>
    public static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var rel = origin - s.Center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            float h = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            float o = Vector3.Dot(rel, axis);
            float d = Vector3.Dot(dir, axis);
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, and otherwise the axis puts no limit on t. Leaving here also avoids
            // dividing by almost zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            // With h = 1, o = -3 and d = 1 the slab spans t = 2 to 4 and the normal sign is -1.
            // With o = 3 and d = -1 the raw values come out as 4 and 2, so they are swapped and
            // the sign becomes +1, again facing the origin.
            float tNear = (-h - o) * inv, tFar = (h - o) * inv;
            float sign = -1f; // entering through the face on the negative side of the axis
            if (tNear > tFar)
            {
                (tNear, tFar) = (tFar, tNear);
                sign = 1f;
            }
            // The latest entry over the three axes is where the ray enters the box. The strict
            // comparison lets the earlier axis keep the normal when a ray hits an edge or corner
            // exactly.
            if (tNear > tEnter)
            {
                tEnter = tNear;
                enterAxis = i;
                enterSign = sign;
            }
            if (tFar < tExit) tExit = tFar;
            if (tEnter > tExit) return false;
        }
        // Parallel to every slab and inside them all, or entry behind the origin: the origin is inside.
        if (enterAxis < 0 || tEnter < 0 || tEnter > maxT) return false;
        t = tEnter;
        normal = (enterAxis == 0 ? s.AxisX : enterAxis == 1 ? s.AxisY : s.AxisZ) * enterSign;
        return true;
    }

    /// <summary>
    /// Takes the earliest entry among the cylinder side and the two end spheres. For A = (0,0,0), B
    /// = (0,2,0), r = 1 and a ray from (-3,1,0) along +X: a = 4, b = -12, c = 32, disc = 16, so the
    /// side is hit at t = (12 - 4) / 4 = 2.
    /// </summary>
    public static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        float r = s.Radius;
        // Rejecting inside starts first matters because RaySphere would report them as hits at t =
        // 0.
        if (PointSegmentDistanceSq(origin, s.A, s.B) < r * r) return false;

        float best = float.PositiveInfinity;
        var ab = s.B - s.A;
        float dd = Vector3.Dot(ab, ab);
        if (dd > Tiny)
        {
            // Side of the cylinder: |(m + t·n) × ab|² = r²·|ab|², kept to the segment's span.
            var m = origin - s.A;
            float md = Vector3.Dot(m, ab), nd = Vector3.Dot(dir, ab);
            float mn = Vector3.Dot(m, dir);
            // Shrinks to zero as the ray becomes parallel to the core; such a ray can enter only
            // through an end sphere, so the side is skipped.
            float a = dd - nd * nd;
            if (a > Tiny)
            {
                float k = Vector3.Dot(m, m) - r * r;
                float c = dd * k - md * md;
                // This is half the usual linear coefficient, which is why the discriminant and
                // root below carry no factors of 4 and 2.
                float b = dd * mn - nd * md;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    // Position along the core scaled by |ab|², so the span between the ends is 0
                    // to dd and no division is needed. Side hits past either end belong to the
                    // spheres.
                    float along = md + tc * nd;
                    if (tc >= 0 && along >= 0 && along <= dd) best = tc;
                }
            }
        }
        if (RaySphere(s.A, r, origin, dir, out float ts) && ts < best) best = ts;
        if (RaySphere(s.B, r, origin, dir, out ts) && ts < best) best = ts;
        // With no hit, best is still infinity, so a finite maxT rejects it here.
        if (best > maxT) return false;

        t = best;
        var p = origin + dir * best;
        var q = ClosestOnSegment(p, s.A, s.B, out _);
        var n = p - q;
        float len = n.Length();
        // The offset from the core vanishes only when the radius is about zero; facing back along
        // the ray then stands in for a direction that can't be normalised.
        normal = len > 1e-9f ? n / len : -dir;
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer root. A centre 5 ahead with r = 1 gives b = -5, c =
    /// 24, disc = 1 and t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 center, float r, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - r * r;
        // Outside the sphere and heading away from its centre: both roots would be negative.
        if (c > 0 && b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        // From inside the sphere the nearer root is negative, so it is clamped to a hit at the
        // origin.
        t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        return true;
    }

    /// <summary>Whether the ray's first <paramref name="maxT"/> units touch the box <paramref name="min"/>–<paramref name="max"/>.</summary>
    public static bool RayTouchesBounds(Vector3 origin, Vector3 dir, Vector3 invDir, float maxT, Vector3 min, Vector3 max)
    {
        // Each axis narrows the shared interval t0–t1, which must stay non-empty. Because it
        // begins at 0, a ray starting inside the box counts as touching, unlike in RayBox.
        float t0 = 0, t1 = maxT;
        if (!Slab(origin.X, dir.X, invDir.X, min.X, max.X, ref t0, ref t1)) return false;
        if (!Slab(origin.Y, dir.Y, invDir.Y, min.Y, max.Y, ref t0, ref t1)) return false;
        return Slab(origin.Z, dir.Z, invDir.Z, min.Z, max.Z, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float inv, float min, float max, ref float t0, ref float t1)
    {
        // With d = 0 the inverse is infinite and 0 times infinity would give NaN, so only the
        // origin's position is tested.
        if (d == 0) return o >= min && o <= max;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        // Clamping keeps the result on the segment; a segment with almost no length yields its
        // start, t = 0.
        t = dd > Tiny ? Math.Clamp(Vector3.Dot(p - a, ab) / dd, 0f, 1f) : 0f;
        return a + ab * t;
    }

    public static float PointSegmentDistanceSq(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b, out _));

    /// <summary>Closest points of segments p1–q1 and p2–q2 (parameters <paramref name="s"/>, <paramref name="t"/>).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2,
        out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        // Point-like segments are handled apart, because the general solution divides by both
        // squared lengths.
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0;
        }
        else if (a <= Tiny)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close; s = 0 is taken and t follows from it.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // This is the best t for the chosen s. If it leaves 0–1 it is clamped and s must
                // be solved again for that end: segments (0,0,0)–(4,0,0) and (2,1,0)–(3,2,0) first
                // give s = 0.25 and t = -1, then t = 0 and s = 0.5.
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Squared distance between segment a–b and an oriented box, exact: the squared distance is a piecewise
    /// quadratic in the segment parameter, with pieces split where the segment crosses a face plane.
    /// </summary>
    public static float SegmentBoxDistanceSq(in WorldShape box, Vector3 a, Vector3 b, out float tSeg, out Vector3 onBox)
    {
        var p0 = ToLocal(box, a);
        var d = ToLocal(box, b) - p0;
        var h = box.Half;

        // Eight slots hold the two ends plus at most two face crossings on each of three axes;
        // AddCuts doesn't check the space itself.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        AddCuts(p0.X, d.X, h.X, cuts, ref n);
        AddCuts(p0.Y, d.Y, h.Y, cuts, ref n);
        AddCuts(p0.Z, d.Z, h.Z, cuts, ref n);
        // Insertion sort in place, as the pieces below are formed from neighbouring cuts and need
        // ascending order.
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > v)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = v;
        }

        float best = float.PositiveInfinity, bestT = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = cuts[i], t1 = cuts[i + 1];
            if (t1 < t0) continue;
            // No face plane is crossed inside a piece, so its midpoint tells which side of the box
            // the whole piece lies on for each axis.
            float tm = (t0 + t1) * 0.5f;
            float qa = 0, qb = 0, qc = 0;
            AddAxis(p0.X, d.X, h.X, tm, ref qa, ref qb, ref qc);
            AddAxis(p0.Y, d.Y, h.Y, tm, ref qa, ref qb, ref qc);
            AddAxis(p0.Z, d.Z, h.Z, tm, ref qa, ref qb, ref qc);
            // The quadratic's minimum lies at -qb / 2qa, held within the piece. With no quadratic
            // part the distance is constant, and the start of the piece serves.
            float t = qa > Tiny ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float f = MathF.Max((qa * t + qb) * t + qc, 0f);
            // Equal distances keep the smaller parameter. A segment from (-3,2,0) to (3,2,0) over
            // a box of half size 1 is cut at 1/3 and 2/3, and reports 1/3 with squared distance 1,
            // not the middle.
            if (f < best)
            {
                best = f;
                bestT = t;
                if (f <= 0) break; // the segment meets the box
            }
        }

        tSeg = bestT;
        var lp = p0 + d * bestT;
        var lq = Vector3.Clamp(lp, -h, h);
        onBox = ToWorld(box, lq);
        return best;
    }

    /// <summary>
    /// Adds the parameters where the segment crosses the planes at -h and +h. Only values strictly
    /// between 0 and 1 are kept, since the ends are already in the list.
    /// </summary>
    private static void AddCuts(float p, float d, float h, Span<float> cuts, ref int n)
    {
        if (MathF.Abs(d) < 1e-12f) return;
        float t = (-h - p) / d;
        if (t > 0 && t < 1) cuts[n++] = t;
        t = (h - p) / d;
        if (t > 0 && t < 1) cuts[n++] = t;
    }

    /// <summary>
    /// Adds this axis's (p + d·t - bound)² in expanded form. An axis on which the piece lies
    /// between the faces adds nothing to the distance.
    /// </summary>
    private static void AddAxis(float p, float d, float h, float tm, ref float qa, ref float qb, ref float qc)
    {
        float v = p + d * tm;
        float bound;
        if (v > h) bound = h;
        else if (v < -h) bound = -h;
        else return;
        float e0 = p - bound;
        qa += d * d;
        qb += 2f * d * e0;
        qc += e0 * e0;
    }

    /// <summary>
    /// Plain dot products undo the box's rotation only while its axes are orthonormal; ToWorld is
    /// the inverse under the same condition.
    /// </summary>
    public static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var r = p - box.Center;
        return new Vector3(Vector3.Dot(r, box.AxisX), Vector3.Dot(r, box.AxisY), Vector3.Dot(r, box.AxisZ));
    }

    public static Vector3 ToWorld(in WorldShape box, Vector3 local) =>
        box.Center + box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;

    // ---- signed separation ----

    /// <summary>
    /// Signed distance between <paramref name="moving"/> and <paramref name="other"/> (negative when they overlap),
    /// the normal pointing from <paramref name="other"/> toward <paramref name="moving"/>, a contact point on
    /// <paramref name="other"/>, and for a capsule the segment parameter of the contact (0 is end A).
    /// Box–box separations come from the separating-axis test: exact when overlapping, a lower bound otherwise.
    /// </summary>
    public static float Separation(in WorldShape moving, in WorldShape other, out Vector3 normal, out Vector3 point, out float tSeg)
    {
        if (moving.Kind == ShapeKind.Capsule)
        {
            if (other.Kind == ShapeKind.Box) return CapsuleBox(moving, other, out normal, out point, out tSeg);
            return CapsuleCapsule(moving, other, out normal, out point, out tSeg);
        }
        // A box has no core segment, so the midpoint value is reported for a moving box.
        tSeg = 0.5f;
        if (other.Kind == ShapeKind.Box) return BoxBox(moving, other, out normal, out point);
        // CapsuleBox wants the capsule first, so the roles are swapped here. Its normal then
        // points toward the capsule and its point lies on the moving box, so the normal is negated
        // and the point rebuilt on the capsule's surface.
        float sep = CapsuleBox(other, moving, out var n, out _, out float tc);
        normal = -n;
        var onAxis = other.A + (other.B - other.A) * tc;
        point = onAxis + normal * other.Radius;
        return sep;
    }

    public static float CapsuleBox(in WorldShape cap, in WorldShape box, out Vector3 normal, out Vector3 point, out float tSeg)
    {
        float distSq = SegmentBoxDistanceSq(box, cap.A, cap.B, out tSeg, out point);
        // Below a distance of about 1e-5 the offset is too short to give a dependable normal, so
        // the face search takes over.
        if (distSq > 1e-10f)
        {
            float dist = MathF.Sqrt(distSq);
            var onSeg = cap.A + (cap.B - cap.A) * tSeg;
            normal = (onSeg - point) / dist;
            return dist - cap.Radius;
        }

        // The core segment is inside the box: push out through the nearest face.
        var p0 = ToLocal(box, cap.A);
        var p1 = ToLocal(box, cap.B);
        var lo = Vector3.Min(p0, p1);
        var hi = Vector3.Max(p0, p1);
        var h = box.Half;
        float bestPush = float.PositiveInfinity;
        int axis = 1;
        float sign = 1;
        for (int i = 0; i < 3; i++)
        {
            float hi_ = i == 0 ? hi.X : i == 1 ? hi.Y : hi.Z;
            float lo_ = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float hh = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // The push that carries the whole segment out through the + or - face is set by its
            // furthest end. With hh = 1 and ends at 0.5 and 0.8, up is 0.5 and down is 1.8, so +
            // wins and the result is -0.5 minus the radius.
            float up = hh - lo_, down = hi_ + hh;
            if (up < bestPush) { bestPush = up; axis = i; sign = 1; }
            if (down < bestPush) { bestPush = down; axis = i; sign = -1; }
        }
        var worldAxis = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
        normal = worldAxis * sign;
        float c0 = axis == 0 ? p0.X : axis == 1 ? p0.Y : p0.Z;
        float c1 = axis == 0 ? p1.X : axis == 1 ? p1.Y : p1.Z;
        // The deepest end is the one furthest behind the face it leaves through.
        tSeg = c0 * sign < c1 * sign ? 0f : c0 == c1 ? 0.5f : 1f;
        var lp = tSeg == 0f ? p0 : tSeg == 1f ? p1 : (p0 + p1) * 0.5f;
        float face = (axis == 0 ? h.X : axis == 1 ? h.Y : h.Z) * sign;
        // Moves the contact onto the exit face; the clamp after it handles an end that lies beyond
        // the box on the other axes.
        if (axis == 0) lp.X = face; else if (axis == 1) lp.Y = face; else lp.Z = face;
        point = ToWorld(box, Vector3.Clamp(lp, -h, h));
        return -bestPush - cap.Radius;
    }

    public static float CapsuleCapsule(in WorldShape cap, in WorldShape other, out Vector3 normal, out Vector3 point, out float tSeg)
    {
        ClosestSegmentSegment(cap.A, cap.B, other.A, other.B, out tSeg, out _, out var c1, out var c2);
        var d = c1 - c2;
        float dist = d.Length();
        if (dist > 1e-6f) normal = d / dist;
        else
        {
            // Crossing cores: any direction across both axes separates them.
            var n = Vector3.Cross(cap.B - cap.A, other.B - other.A);
            // Parallel cores have a zero cross product, so world up is used to keep the normal at
            // unit length.
            normal = n.LengthSquared() > Tiny ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        point = c2 + normal * other.Radius;
        return dist - cap.Radius - other.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes; face axes win ties over edge axes so resting boxes stay steady.</summary>
    public static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        var t = a.Center - b.Center;
        float bestCompare = float.PositiveInfinity, bestOverlap = 0;
        normal = Vector3.UnitY;
        // Tries three face axes of each box, then the nine cross products of their edges. The axis
        // of least overlap gives the shortest push apart.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = Axis(a, i);
            else if (i < 6) axis = Axis(b, i - 3);
            else
            {
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len2 = axis.LengthSquared();
                // Nearly parallel edges give no usable direction, and the face axes already cover
                // that case.
                if (len2 < 1e-8f) continue;
                axis /= MathF.Sqrt(len2);
            }
            float ra = Project(a, axis), rb = Project(b, axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart, so the search ends with that gap, which
            // need not be the largest. The point is then just b's centre, not a place on its
            // surface.
            if (overlap < 0)
            {
                normal = dist < 0 ? -axis : axis;
                point = b.Center;
                return -overlap;
            }
            // An edge overlap of 0.1 competes as 0.1051, so a face overlap of 0.105 beats it. The
            // unpadded overlap is stored separately, so the returned depth isn't inflated.
            float compare = edge ? overlap * 1.05f + 1e-4f : overlap;
            if (compare < bestCompare)
            {
                bestCompare = compare;
                bestOverlap = overlap;
                normal = dist < 0 ? -axis : axis;
            }
        }
        // Steps from a's centre against the normal by a's own reach, to the depth of its furthest
        // part toward b.
        point = a.Center - normal * Project(a, normal);
        return -bestOverlap;
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>
    /// Half the width of the box's shadow on the axis, which must be unit length for the sum to be
    /// a distance.
    /// </summary>
    private static float Project(in WorldShape s, Vector3 axis) =>
        s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, axis)) +
        s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, axis)) +
        s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, axis));
}
