using System.Runtime.InteropServices;
using System.Text;
using MilkshakeRally.Desktop.CommandLine;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// Where standard error reaches nobody (the Windows build started from Explorer or a shortcut), what the game
/// writes there is kept, and if it then could not run (a second copy refused, no display) or was given a bad
/// option (in a shortcut, say), the player is shown it in a message box instead of the game silently not
/// starting. A game that ran and ended otherwise has said what it had to in its window and its log. Only the first <see cref="Limit"/> characters are kept, so a long game's warnings cost nothing.
/// </summary>
internal sealed partial class RefusalBox : TextWriter
{
    /// <summary>Characters kept: enough for a few lines of explanation.</summary>
    public const int Limit = 2000;

    private readonly StringBuilder _text = new();
    private readonly Lock _lock = new();

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>What was written so far, up to <see cref="Limit"/> characters.</summary>
    public string Text
    {
        get
        {
            lock (_lock) return _text.ToString();
        }
    }

    /// <summary>Puts a box in place of standard error; <see cref="ShowIfFailed"/> shows it when the game has ended.</summary>
    public static RefusalBox Capture()
    {
        var box = new RefusalBox();
        Console.SetError(box);
        return box;
    }

    public override void Write(char value)
    {
        lock (_lock)
        {
            if (_text.Length < Limit) _text.Append(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        lock (_lock)
        {
            int room = Limit - _text.Length;
            if (room > 0) _text.Append(value, 0, Math.Min(room, value.Length));
        }
    }

    /// <summary>The message a refused start shows, or null when there is none to show.</summary>
    public string? MessageFor(int exitCode)
    {
        if (exitCode is not (GameCommandLine.ExitFailure or GameCommandLine.ExitUsage)) return null;
        string text = Text.Trim();
        return text.Length == 0 ? null : text;
    }

    /// <summary>On Windows, shows what was written when the game was refused a start.</summary>
    public void ShowIfFailed(int exitCode)
    {
        if (!OperatingSystem.IsWindows() || MessageFor(exitCode) is not { } message) return;
        try
        {
            MessageBoxW(0, message, "Milkshake Rally", IconError | SetForeground);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private const uint IconError = 0x10, SetForeground = 0x10000;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
