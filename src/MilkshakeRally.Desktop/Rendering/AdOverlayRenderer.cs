/*
 * Paints the ad overlay's current state each frame, on top of whatever was drawn before. Draw
 * passes the window size to the overlay, then paints banners, a full-screen ad or a notice, and
 * the consent dialog, so later layers cover earlier ones. Strings go through Text, which calls
 * DrawCentred directly or first splits them with Wrapped. Countdown strings, encoded text and line
 * breaks are kept between frames. Draw has to run inside raylib's drawing phase, with the font
 * still loaded.
 */
using System.Numerics;
using System.Text;
using MilkshakeRally.Platform.Ads;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Draws the simulated ads on top of everything: banners as strips at their anchored place, a full-screen
/// ad as a covering card with its countdown and close control, and the consent dialog with its two choices,
/// with a ring on the control that has the overlay's focus. The overlay itself (in the platform) answers the
/// pointer, keys and gamepad; this only draws it where <see cref="AdOverlayLayout"/> puts things.
/// </summary>
internal sealed class AdOverlayRenderer
{
    private static readonly Color Backdrop = new(8, 10, 24, 235);
    private static readonly Color CardTop = new(255, 120, 180, 255);
    private static readonly Color CardBottom = new(60, 110, 240, 255);
    private static readonly Color Ink = Color.White;
    private static readonly Color Dim = new(255, 255, 255, 190);
    private static readonly Color Button = new(40, 150, 90, 255);
    private static readonly Color ButtonAlt = new(70, 74, 90, 255);

    private readonly Font _font;

    // Texts that change at most once a second are rebuilt only when their number does.
    private int _shownSeconds = -1;
    private FullScreenAdKind _shownKind;
    private string _countdownText = "";
    private string _kindText = "";
    private bool _shownEarned;

    public AdOverlayRenderer(Font font) => _font = font;

    public void Draw(AdOverlay overlay, int width, int height)
    {
        overlay.SetScreenSize(width, height);
        var banners = overlay.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            // A banner with no ad (not loaded, or no fill) draws nothing at all.
            if (!b.IsOnScreen) continue;
            // The place is worked out from the current window size on each draw, so a resize needs
            // no extra step.
            var r = b.Layout(width, height);
            var bg = b.BackgroundColor;
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), new Color(bg.R, bg.G, bg.B, bg.A));
            // The gradient is inset by 4 pixels on each side, hence 8 off both dimensions, which
            // leaves the background colour showing as a frame.
            Raylib.DrawRectangleGradientH((int)r.X + 4, (int)r.Y + 4, (int)r.Width - 8, (int)r.Height - 8, CardTop, CardBottom);
            // The text is 45% of the strip's height but at most 22: a strip 40 high gets 18, one
            // 50 high gets 22.
            Text("Ad - simulated banner", new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(22, r.Height * 0.45f), Ink);
        }

        // A notice gives way to a full-screen ad, and a null or empty one draws nothing. The
        // consent dialog is tested separately, so it can cover either.
        if (overlay.IsFullScreenAdShown) DrawFullScreen(overlay, width, height);
        else if (overlay.Notice is { Length: > 0 } notice) DrawNotice(notice, width, height);
        if (overlay.IsConsentDialogShown) DrawConsent(overlay, width, height);
    }

    private void DrawFullScreen(AdOverlay o, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        var card = Rect(AdOverlayLayout.AdCard(width, height));
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, CardTop, CardBottom);
        Text(AdOverlay.Title, new Vector2(width / 2f, card.Y - 34), 30, Ink);

        int seconds = o.WholeSecondsLeft;
        // The empty kind text forces a build on the first pass, whatever the remembered number and
        // kind happen to be.
        if (seconds != _shownSeconds || o.Kind != _shownKind || _kindText.Length == 0)
        {
            _shownSeconds = seconds;
            _shownKind = o.Kind;
            _kindText = o.Kind switch
            {
                FullScreenAdKind.Rewarded => "Rewarded video",
                FullScreenAdKind.AppOpen => "Welcome back!",
                _ => "Interstitial",
            };
            // With 5 seconds left a rewarded ad reads "Reward in 5 s" and other kinds read "5 s";
            // from zero down the text speaks of closing instead.
            _countdownText = seconds > 0
                ? (o.Kind == FullScreenAdKind.Rewarded ? $"Reward in {seconds} s" : $"{seconds} s")
                : (o.Kind == FullScreenAdKind.Rewarded && o.IsRewardEarned ? "Reward earned - close when you like" : "You can close the ad");
        }
        // The reward can become earned while the count already stands at zero. Neither seconds nor
        // kind changes then, so the block above would leave the old text up.
        if (o.Kind == FullScreenAdKind.Rewarded && seconds <= 0 && o.IsRewardEarned != _shownEarned)
        {
            _shownEarned = o.IsRewardEarned;
            _countdownText = _shownEarned ? "Reward earned - close when you like" : "You can close the ad";
        }
        var centre = new Vector2(card.X + card.Width / 2, card.Y + card.Height / 2);
        Text("Milkshake Rally", centre - new Vector2(0, 60), 64, Ink);
        Text(_kindText, centre + new Vector2(0, 10), 34, Dim);
        Text(_countdownText, new Vector2(width / 2f, card.Y + card.Height + 34), 28, Ink);

        if (o.IsCloseShown)
        {
            var close = Rect(AdOverlayLayout.CloseButton(width));
            var middle = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
            if (o.IsCloseFocused)
            {
                // Both discs are drawn before the button, which covers their middle. What stays
                // visible is a ring 6 pixels wide with 3 pixels of shadow around it.
                Raylib.DrawCircleV(middle, close.Width / 2 + 9, FocusShadow);
                Raylib.DrawCircleV(middle, close.Width / 2 + 6, FocusRing.Color);
            }
            Raylib.DrawCircleV(middle, close.Width / 2, ButtonAlt);
            Text("X", middle, 30, Ink);
        }
    }

    /// <summary>The SDK's short line over the game, in a dark pill low in the middle of the window.</summary>
    private void DrawNotice(string notice, int width, int height)
    {
        // The pill keeps 20 pixels free on each side until it reaches 620: a window 500 wide gives
        // 460, one of 660 or more gives 620.
        float w = MathF.Min(width - 40, 620), h = 56;
        var box = new Rectangle((width - w) / 2, height * 0.72f, w, h);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(24, 28, 44, 245));
        Text(notice, new Vector2(width / 2f, box.Y + h / 2), 26, Ink);
    }

    private void DrawConsent(AdOverlay o, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 170));
        var box = Rect(AdOverlayLayout.ConsentBox(width, height));
        Raylib.DrawRectangleRounded(box, 0.08f, 8, new Color(24, 28, 44, 250));
        Text(AdOverlay.ConsentTitle, new Vector2(width / 2f, box.Y + 44), 34, Ink);
        // The width limit leaves 30 pixels at each side of the box. The given point is the middle
        // of the whole message, so extra lines spread both up and down.
        Text(AdOverlay.ConsentMessage, new Vector2(width / 2f, box.Y + 120), 20, Dim, box.Width - 60);
        var (y, n) = AdOverlayLayout.ConsentButtons(width, height);
        Rectangle yes = Rect(y), no = Rect(n);
        // Null means no ring, true rings the consent button and false the other. The ring goes
        // first so that the buttons are painted over it.
        if (o.ConsentFocus is { } consentFocused) FocusRing.Draw(consentFocused ? yes : no, 0.3f, 1f);
        Raylib.DrawRectangleRounded(yes, 0.3f, 8, Button);
        Raylib.DrawRectangleRounded(no, 0.3f, 8, ButtonAlt);
        Text(AdOverlay.ConsentChoiceLabel, new Vector2(yes.X + yes.Width / 2, yes.Y + yes.Height / 2), 24, Ink);
        Text(AdOverlay.DoNotConsentChoiceLabel, new Vector2(no.X + no.Width / 2, no.Y + no.Height / 2), 24, Ink);
    }

    private static Rectangle Rect(Platform.UI.ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static readonly Color FocusShadow = new(0, 0, 0, 200);

    /// <summary>Centred text; wrapped into lines no wider than <paramref name="maxWidth"/> when one is given.</summary>
    private void Text(string text, Vector2 centre, float size, Color color, float maxWidth = 0)
    {
        if (maxWidth <= 0)
        {
            DrawCentred(text, centre, size, color);
            return;
        }
        var lines = Wrapped(text, size, maxWidth);
        // Lines are 1.3 sizes apart, so the first moves up by half the block's span. Three lines
        // at size 20 sit at -26, 0 and +26 from the centre.
        float y = centre.Y - (lines.Length - 1) * size * 0.65f;
        foreach (var line in lines)
        {
            DrawCentred(line, new Vector2(centre.X, y), size, color);
            y += size * 1.3f;
        }
    }

    // Raylib wants zero-ended UTF-8: every text is converted once and kept, so drawing allocates nothing.
    private readonly Dictionary<string, byte[]> _utf8 = new();
    /// <summary>
    /// Keyed by text, size and width limit, the last two cut to whole numbers; colour is left out
    /// because it cannot move a break.
    /// </summary>
    private readonly Dictionary<(string, int, int), string[]> _wrapped = new();

    private unsafe void DrawCentred(string text, Vector2 centre, float size, Color color)
    {
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            // Emptying the cache costs only a new conversion of each text still in use.
            if (_utf8.Count > 256) _utf8.Clear(); // countdown texts come and go
            bytes = Encoding.UTF8.GetBytes(text + "\0");
            _utf8[text] = bytes;
        }
        fixed (byte* p = bytes)
        {
            // Size and spacing must match the draw call below, or the text would sit off centre.
            var m = Raylib.MeasureTextEx(_font, (sbyte*)p, size, 1);
            Raylib.DrawTextEx(_font, (sbyte*)p, centre - m / 2, size, 1, color);
        }
    }

    /// <summary>
    /// Fills each line with as many words as fit, breaking only at spaces. If "aa bb" fits and "aa
    /// bb cc" does not, "aa bb" is stored and "cc" starts the next line.
    /// </summary>
    private string[] Wrapped(string text, float size, float maxWidth)
    {
        var key = (text, (int)size, (int)maxWidth);
        if (_wrapped.TryGetValue(key, out var lines)) return lines;
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The length test lets a word wider than the limit stand whole on its own line, with
            // no empty line before it.
            if (line.Length > 0 && Raylib.MeasureTextEx(_font, candidate, size, 1).X > maxWidth)
            {
                result.Add(line);
                line = word;
            }
            else line = candidate;
        }
        // The loop stores a line only when the next word overflows it, so the last one is added
        // here. Empty text yields no lines.
        if (line.Length > 0) result.Add(line);
        lines = result.ToArray();
        _wrapped[key] = lines;
        return lines;
    }
}
