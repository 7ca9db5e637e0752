using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// Where the parts of the simulated ads sit on a window of a given size (window pixels): the renderer draws
/// them there and the overlay's input hits them there.
/// </summary>
public static class AdOverlayLayout
{
    public const float CloseSize = 56f;

    /// <summary>The card of a full-screen ad.</summary>
    public static ScreenRect AdCard(int width, int height)
    {
        float w = MathF.Min(900, width - 80), h = MathF.Min(460, height - 200);
        return new ScreenRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The close control of a full-screen ad, in the top right corner.</summary>
    public static ScreenRect CloseButton(int width) => new(width - CloseSize - 24, 24, CloseSize, CloseSize);

    /// <summary>The consent dialog's box.</summary>
    public static ScreenRect ConsentBox(int width, int height)
    {
        float w = MathF.Min(720, width - 40), h = 320;
        return new ScreenRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The consent dialog's two choices: consent on the left, do not consent on the right.</summary>
    public static (ScreenRect Yes, ScreenRect No) ConsentButtons(int width, int height)
    {
        float y = height / 2f + 160 - 84;
        return (new ScreenRect(width / 2f - 230, y, 210, 58), new ScreenRect(width / 2f + 20, y, 210, 58));
    }
}
