using System.Numerics;
using System.Text;
using MilkshakeRally.Platform.Storage;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The strip at the left of the window, under the menu button, that tells the player their progress is not reaching the disk:
/// "Progress could not be saved — &lt;reason&gt;" while saves fail (until one succeeds), and "Progress will not be
/// saved — &lt;reason&gt;" when the data folder cannot be written, from the start until it has stood for a few seconds
/// on the pre-race screen (the splash alone goes by too soon for anyone to read it).
/// </summary>
internal sealed unsafe class SaveNoticeRenderer
{
    public const string FailedPrefix = "Progress could not be saved — ";
    public const string NotSavingPrefix = "Progress will not be saved — ";

    /// <summary>How long the one-time notice stays on the pre-race screen, in real seconds.</summary>
    public const double NotSavingSeconds = 10;

    private const float TextSize = 18f;
    private const float Padding = 8f;
    private const float Left = 24f;
    // Below the level label and the menu button of the race screen, clear of the progress bars.
    private const float TopFraction = 0.24f;

    private readonly Font _font;
    private string? _shownReason;
    private string? _shownPrefix;
    private byte[] _utf8 = [0];
    private readonly Func<bool> _onPreRace;
    private double _lastTime = double.NaN;
    private double _seenFor;

    /// <param name="onPreRace">Whether the pre-race screen is up, where the player looks before racing.</param>
    public SaveNoticeRenderer(Font font, Func<bool> onPreRace)
    {
        _font = font;
        _onPreRace = onPreRace;
    }

    /// <summary>The text to show now for <paramref name="store"/> at <paramref name="realTime"/>, or null for none.</summary>
    public (string Prefix, string Reason)? Notice(KeyValueStore store, double realTime)
    {
        if (store.SaveProblem is { } failed) return (FailedPrefix, failed);
        if (store.NotSavingReason is not { } reason) return null;
        double step = double.IsNaN(_lastTime) ? 0 : realTime - _lastTime;
        _lastTime = realTime;
        if (_seenFor >= NotSavingSeconds) return null;
        if (_onPreRace()) _seenFor += step;
        return _seenFor < NotSavingSeconds ? (NotSavingPrefix, reason) : null;
    }

    public void Draw(KeyValueStore store, double realTime, int height)
    {
        if (Notice(store, realTime) is not var (prefix, reason)) return;
        if (!ReferenceEquals(prefix, _shownPrefix) || reason != _shownReason)
        {
            // Rebuilt only when the text changes: drawing allocates nothing.
            _shownPrefix = prefix;
            _shownReason = reason;
            _utf8 = Encoding.UTF8.GetBytes(prefix + reason + "\0");
        }
        fixed (byte* p = _utf8)
        {
            var size = Raylib.MeasureTextEx(_font, (sbyte*)p, TextSize, 1);
            float y = height * TopFraction;
            Raylib.DrawRectangleRec(new Rectangle(Left, y, size.X + 2 * Padding, size.Y + 2 * Padding), new Color(150, 20, 20, 220));
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(Left + Padding, y + Padding), TextSize, 1, Color.White);
        }
    }
}
