using System.Numerics;
using System.Text;
using MilkshakeRally.Platform.Storage;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The strip at the top of the window that tells the player their progress is not reaching the disk:
/// "Progress could not be saved — &lt;reason&gt;" while saves fail (until one succeeds), and once, for a few
/// seconds at start, "Progress will not be saved — &lt;reason&gt;" when the data folder cannot be written.
/// </summary>
internal sealed unsafe class SaveNoticeRenderer
{
    public const string FailedPrefix = "Progress could not be saved — ";
    public const string NotSavingPrefix = "Progress will not be saved — ";

    /// <summary>How long the one-time notice stays, in real seconds.</summary>
    public const double NotSavingSeconds = 10;

    private const float TextSize = 20f;
    private const float Padding = 8f;

    private readonly Font _font;
    private string? _shownReason;
    private string? _shownPrefix;
    private byte[] _utf8 = [0];
    private double _notSavingSince = double.NaN;

    public SaveNoticeRenderer(Font font) => _font = font;

    /// <summary>The text to show now for <paramref name="store"/> at <paramref name="realTime"/>, or null for none.</summary>
    public (string Prefix, string Reason)? Notice(KeyValueStore store, double realTime)
    {
        if (store.SaveProblem is { } failed) return (FailedPrefix, failed);
        if (store.NotSavingReason is not { } reason) return null;
        if (double.IsNaN(_notSavingSince)) _notSavingSince = realTime;
        return realTime - _notSavingSince < NotSavingSeconds ? (NotSavingPrefix, reason) : null;
    }

    public void Draw(KeyValueStore store, double realTime, int width)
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
            float w = size.X + 2 * Padding, h = size.Y + 2 * Padding;
            float x = (width - w) / 2;
            Raylib.DrawRectangleRec(new Rectangle(x, Padding, w, h), new Color(150, 20, 20, 220));
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(x + Padding, 2 * Padding), TextSize, 1, Color.White);
        }
    }
}
