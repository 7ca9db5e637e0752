using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>A set of layers (bit <c>i</c> stands for layer <c>i</c>), used to pick what a ray cast can hit.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(uint bits) => Bits = bits;

    /// <summary>One bit per layer 0–31.</summary>
    public uint Bits { get; }

    public static LayerMask None => default;

    public static LayerMask Everything => new(uint.MaxValue);

    /// <summary>The mask holding the named layers; names that are not layers add nothing.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        uint bits = 0;
        foreach (var name in names)
        {
            int layer = Layers.IndexOf(name);
            if (layer >= 0) bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>The mask holding only <paramref name="layer"/> (empty for an index outside 0–31).</summary>
    public static LayerMask FromLayer(int layer) => (uint)layer < Layers.Count ? new LayerMask(1u << layer) : None;

    /// <summary>The name of layer <paramref name="layer"/> ("" for an unnamed one).</summary>
    public static string NameOf(int layer) => Layers.NameOf(layer);

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public bool Contains(int layer) => (uint)layer < Layers.Count && (Bits & (1u << layer)) != 0;

    public bool IsEmpty => Bits == 0;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Bits & b.Bits);

    public static LayerMask operator ~(LayerMask a) => new(~a.Bits);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Bits == b.Bits;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Bits != b.Bits;

    public bool Equals(LayerMask other) => Bits == other.Bits;

    public override bool Equals(object? obj) => obj is LayerMask m && m.Bits == Bits;

    public override int GetHashCode() => (int)Bits;

    public override string ToString() => $"LayerMask(0x{Bits:X8})";
}
