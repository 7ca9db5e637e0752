using System.Numerics;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Content.Track;

/// <summary>
/// Builds one track template: the piece's visible parts merged into one mesh (one draw), and invisible
/// box colliders on the surface layers the racers read. The template's anchor is where the piece starts;
/// the track runs along +z and is <see cref="TrackLayout.Width"/> wide around x = 0.
/// </summary>
internal sealed class TrackPieceBuilder
{
    private readonly SceneObject _root;
    private readonly ModelKit _look = new();

    public TrackPieceBuilder(string name)
    {
        _root = new SceneObject(name);
    }

    public SceneObject Root => _root;

    /// <summary>A solid box that is both seen and collided with, on the named surface layer.</summary>
    public TrackPieceBuilder Solid(Vector3 center, Vector3 size, string layer, Color4 color, Vector3 eulerDegrees = default)
    {
        _look.Box(center, size, color, eulerDegrees);
        return Collider(center, size, layer, eulerDegrees);
    }

    /// <summary>A collider with nothing to see (the look is drawn separately).</summary>
    public TrackPieceBuilder Collider(Vector3 center, Vector3 size, string layer, Vector3 eulerDegrees = default)
    {
        var o = _root.CreateChild($"{layer}-collider");
        o.Layer = LayerOf(layer);
        o.Anchor.LocalPosition = center;
        o.Anchor.LocalEulerAngles = eulerDegrees;
        o.Add(new BoxCollider { Size = size });
        return this;
    }

    /// <summary>
    /// A solid slab whose top face runs straight from (z, y) = <paramref name="from"/> to <paramref name="to"/>
    /// across the whole width: slopes meet flat ground at their top edges, leaving no step to catch on.
    /// </summary>
    public TrackPieceBuilder Slope(Vector2 from, Vector2 to, float thickness, string layer, Color4 color)
    {
        var (center, size, euler) = SlopeBox(from, to, thickness);
        return Solid(center, size, layer, color, euler);
    }

    /// <summary>The box of <see cref="Slope"/>: centre, size and Euler degrees.</summary>
    public static (Vector3 Center, Vector3 Size, Vector3 Euler) SlopeBox(Vector2 from, Vector2 to, float thickness)
    {
        float dz = to.X - from.X, dy = to.Y - from.Y;
        float length = MathF.Sqrt(dz * dz + dy * dy);
        // Positive pitch tips the top face toward +z: a slope going down.
        float pitch = MathF.Atan2(-dy, dz);
        var normal = new Vector3(0, MathF.Cos(pitch), MathF.Sin(pitch));
        var mid = new Vector3(0, (from.Y + to.Y) / 2, (from.X + to.X) / 2);
        return (mid - normal * (thickness / 2), new Vector3(TrackLayout.Width, thickness, length), new Vector3(pitch * 180f / MathF.PI, 0, 0));
    }

    /// <summary>Something to see only (dashes, rails, trim).</summary>
    public TrackPieceBuilder Look(Vector3 center, Vector3 size, Color4 color, Vector3 eulerDegrees = default)
    {
        _look.Box(center, size, color, eulerDegrees);
        return this;
    }

    public ModelKit Kit => _look;

    /// <summary>Adds a ready-made child (pick-ups, stones) at a local position.</summary>
    public TrackPieceBuilder Child(SceneObject child, Vector3 localPosition)
    {
        child.Anchor.SetParent(_root.Anchor, keepWorld: false);
        child.Anchor.LocalPosition = localPosition;
        return this;
    }

    public SceneObject Build(Material material)
    {
        if (_look.Count > 0)
        {
            var visual = _root.CreateChild("look");
            visual.Add(new MeshRenderer { Mesh = _look.Build(_root.Name), Material = material });
        }
        return _root;
    }

    public static int LayerOf(string name)
    {
        int layer = Layers.IndexOf(name);
        if (layer < 0) throw new ArgumentException($"No layer is named \"{name}\".", nameof(name));
        return layer;
    }
}
