using System.Text;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The consent SDK's own small file: the status and the user's answer, as a few text lines. Written like
/// the progress file: a temporary file flushed to the disk, then renamed over the real one.
/// </summary>
internal static class ConsentFile
{
    private const string Header = "milkshake-rally consent 1";

    /// <param name="reachable">False when the name itself cannot be looked at (too long, a loop of links, no permission).</param>
    public static bool TryRead(string path, out ConsentStatus status, out bool? consented, out string problem, out bool reachable)
    {
        status = ConsentStatus.Unknown;
        consented = null;
        problem = "";
        // Only a regular file of sane size is read: a FIFO or a device under this name must not stall the start.
        var read = RegularFileReader.TryRead(path, RegularFileReader.DefaultMaxBytes, out byte[] data, out problem);
        reachable = read != FileReadOutcome.Unreachable;
        if (read != FileReadOutcome.Read) return false;
        string[] lines = Encoding.UTF8.GetString(data).Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        if (lines.Length == 0 || lines[0] != Header)
        {
            problem = "it is not a consent file of this game";
            return false;
        }
        bool hasStatus = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string key = line[..eq];
            string value = line[(eq + 1)..];
            if (key == "status" && TryParseStatus(value, out var s))
            {
                status = s;
                hasStatus = true;
            }
            else if (key == "consented") consented = value switch { "yes" => true, "no" => false, _ => null };
        }
        if (!hasStatus)
        {
            problem = "it holds no status";
            return false;
        }
        return true;
    }

    /// <summary>Replaces the file in one step.</summary>
    /// <exception cref="IOException">The disk refused; the old file is still in place.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static void Write(string path, ConsentStatus status, bool? consented)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string text = $"{Header}\nstatus={StatusName(status)}\nconsented={(consented is bool c ? (c ? "yes" : "no") : "unknown")}\n";
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a cut temporary file: it must not pile up.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* the folder refuses even that */ }
            throw;
        }
    }

    private static string StatusName(ConsentStatus status) => status switch
    {
        ConsentStatus.NotRequired => "not-required",
        ConsentStatus.Required => "required",
        ConsentStatus.Obtained => "obtained",
        _ => "unknown",
    };

    private static bool TryParseStatus(string text, out ConsentStatus status)
    {
        switch (text)
        {
            case "unknown": status = ConsentStatus.Unknown; return true;
            case "not-required": status = ConsentStatus.NotRequired; return true;
            case "required": status = ConsentStatus.Required; return true;
            case "obtained": status = ConsentStatus.Obtained; return true;
            default: status = ConsentStatus.Unknown; return false;
        }
    }
}
