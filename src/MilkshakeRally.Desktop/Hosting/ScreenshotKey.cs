using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// F12 screenshots into the screenshots folder. raylib itself saves "screenshotNNN.png" on F12 into the folder
/// that was current when the window opened; the host opens the window from the screenshots folder, so that
/// file lands there and is renamed here to a dated name the frame after. Should it not appear, the frame is
/// saved by <see cref="ScreenCapture"/> instead.
/// </summary>
internal sealed class ScreenshotKey
{
    private readonly string _folder;
    private readonly DebugLog _log;
    private int _raylibCounter;
    private string? _expected;
    private bool _keepExpected;
    private bool _captureNow;

    public ScreenshotKey(string folder, DebugLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>F12 went down this frame: raylib saves the picture at the end of this frame. Unless
    /// <paramref name="keep"/> (F12 is no longer the screenshot key), that file is removed again.</summary>
    public void Pressed(bool keep = true)
    {
        _expected = Path.Combine(_folder, $"screenshot{_raylibCounter:000}.png");
        _keepExpected = keep;
        _raylibCounter++;
    }

    /// <summary>The screenshot key, when it is not F12, went down: this frame is saved as it is drawn.</summary>
    public void Capture() => _captureNow = true;

    /// <summary>Call while drawing, before the frame is shown: settles the screenshot asked for last frame.</summary>
    public void Settle(bool pressedThisFrame)
    {
        if (_captureNow)
        {
            _captureNow = false;
            SaveFrame(DatedName());
        }
        if (_expected is null || pressedThisFrame) return;
        var expected = _expected;
        _expected = null;
        var target = DatedName();
        try
        {
            if (!_keepExpected)
            {
                File.Delete(expected);
                return;
            }
            if (File.Exists(expected))
            {
                File.Move(expected, target, overwrite: true);
                _log.Info($"Screenshot saved to {target}");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not move the screenshot {expected}: {e.Message}");
            return;
        }
        SaveFrame(target);
    }

    private string DatedName() => Path.Combine(_folder, $"milkshake-rally-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    private void SaveFrame(string target)
    {
        if (ScreenCapture.SavePng(target, out var problem)) _log.Info($"Screenshot saved to {target}");
        else _log.Warning($"Could not save a screenshot to {target}: {problem}");
    }
}
