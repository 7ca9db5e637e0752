/*
 * Works out the contrast ratio of the palette's text and background pairs and fails a pair below
 * 4.5 to 1. Luminance weighs the linear channels, Contrast compares two luminances, and Over first
 * flattens a translucent panel onto what lies behind it.
 */
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Tests.Content;

public class ReadableTextTests
{
    /// <summary>
    /// Turns an sRGB channel from 0 to 1 into linear light; the dark end uses a straight line
    /// instead of the power curve.
    /// </summary>
    private static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(Color4 c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> by its alpha.</summary>
    private static Color4 Over(Color4 top, Color4 under) => Color4.Lerp(under, top.WithAlpha(1), top.A);

    /// <summary>
    /// Lighter goes over darker, so the order of the arguments does not matter. White on black
    /// gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color4 a, Color4 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Luminance ignores alpha, so a translucent colour must go through Over before it is listed
    /// here.
    /// </summary>
    public static TheoryData<string, Color4, Color4> Pairs => new()
    {
        { "hint on a dialog", Palette.Hint, Palette.Dialog },
        { "warning on a dialog", Palette.Warning, Palette.Dialog },
        { "text on a dialog", Palette.Text, Palette.Dialog },
        { "hint on a panel over the white sky", Palette.Hint, Over(Palette.Panel, Color4.White) },
        { "text on a quiet choice", Palette.Text, Palette.Secondary },
        { "text on the main choice", Palette.Text, Palette.Accent },
        { "text on a going-on choice", Palette.Text, Palette.Go },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Hints_captions_and_dialog_text_stand_out_at_least_4_5_to_1(string what, Color4 text, Color4 back) =>
        Assert.True(Contrast(text, back) >= 4.5, $"{what}: {Contrast(text, back):0.00}:1");
}
