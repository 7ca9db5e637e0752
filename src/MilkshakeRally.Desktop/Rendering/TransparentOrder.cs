using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>Sorts see-through renderers far to near from the eye, reused every frame.</summary>
internal sealed class TransparentOrder : IComparer<MeshRenderer>
{
    public Vector3 Eye;

    public int Compare(MeshRenderer? a, MeshRenderer? b)
    {
        float da = Vector3.DistanceSquared(a!.Anchor.Position, Eye);
        float db = Vector3.DistanceSquared(b!.Anchor.Position, Eye);
        return db.CompareTo(da);
    }
}
