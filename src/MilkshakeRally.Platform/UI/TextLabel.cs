using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// Text drawn in its object's rectangle. <see cref="Version"/> changes only when the text changes, so a
/// renderer keeps its prepared copy of the string until then.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    /// <summary>The text; setting the same value again changes nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change of <see cref="Text"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in reference pixels (the canvas scales it to the window).</summary>
    public float FontSize { get; set; } = 32f;

    public Color4 Color { get; set; } = Color4.White;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Draw a thin outline of <see cref="OutlineColor"/> around the glyphs.</summary>
    public bool Outline { get; set; }

    public Color4 OutlineColor { get; set; } = Color4.Black;

    /// <summary>Draw a soft drop shadow under the text.</summary>
    public bool Shadow { get; set; }
}
