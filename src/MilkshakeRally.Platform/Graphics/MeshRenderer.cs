using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// Shows a mesh with a material at its object's anchor point. Only renderers on active objects, enabled and
/// <see cref="Visible"/>, are drawn; the renderer finds them in <see cref="GraphicsWorld.Renderers"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private GraphicsWorld? _world;
    private Matrix4x4 _worldMatrix;
    private int _worldVersion = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>Shared by reference with every other renderer given the same material.</summary>
    public Material? Material { get; set; }

    /// <summary>Hidden without disabling the component (which would also stop its object's logic reading it).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Draws a soft dark disc on the ground under the object (racers).</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Radius of the blob shadow; 0 takes it from the mesh's bounds.</summary>
    public float BlobShadowRadius { get; set; }

    /// <summary>Local-to-world matrix of the object, recomputed only when its anchor (or a parent) moved.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var anchor = Anchor;
            int v = anchor.Version;
            if (v != _worldVersion)
            {
                _worldMatrix = anchor.LocalToWorld;
                _worldVersion = v;
            }
            return _worldMatrix;
        }
    }

    /// <summary>Where this renderer sits in its world's list; -1 while not listed.</summary>
    internal int ListIndex { get; set; } = -1;

    protected internal override void OnEnabled()
    {
        _world = Engine.Graphics;
        _world.AddRenderer(this);
    }

    protected internal override void OnDisabled() => Unlist();

    protected internal override void OnDestroyed() => Unlist();

    protected internal override void OnCloned()
    {
        _world = null;
        _worldVersion = -1;
        ListIndex = -1;
    }

    private void Unlist()
    {
        _world?.RemoveRenderer(this);
        _world = null;
    }
}
