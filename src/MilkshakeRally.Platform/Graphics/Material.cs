namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// How a mesh's surface looks: a colour (multiplied with the vertex colours), an emission colour that is
/// added while the "_EMISSION" keyword is on, and a few switches. A material is shared by reference: every
/// object that shows it changes when it changes (the blinking lights switch whole groups at once).
/// </summary>
[Shared]
public sealed class Material
{
    /// <summary>The shader keyword that switches the emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    // Keywords other than the emission one, which lives in its switch alone: blinking allocates nothing.
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Color4 color, string name = "material")
    {
        Color = color;
        Name = name;
    }

    public Material() : this(Color4.White) { }

    public string Name { get; set; }

    /// <summary>Base colour; an alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Color4 Color { get; set; }

    /// <summary>Light the surface gives off itself while <see cref="EmissionKeyword"/> is enabled.</summary>
    public Color4 EmissionColor { get; set; } = Color4.Black;

    /// <summary>Adds a sharp highlight of the sun (ice, glass, wet paint).</summary>
    public bool Glossy { get; set; }

    /// <summary>Drawn in its flat colour, unlit by the sun and the ambient light (sky props, signs).</summary>
    public bool Flat { get; set; }

    /// <summary>True while the "_EMISSION" keyword is on; renderers read this rather than the keyword set.</summary>
    public bool EmissionEnabled { get; private set; }

    public bool IsTransparent => Color.A < 0.999f;

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keyword == EmissionKeyword) EmissionEnabled = true;
        else _keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keyword == EmissionKeyword) EmissionEnabled = false;
        else _keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => keyword == EmissionKeyword ? EmissionEnabled : _keywords.Contains(keyword);

    public override string ToString() => Name;
}
