using System.Text.Json;
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The settings file, settings.json: in $XDG_CONFIG_HOME/milkshake-rally (default ~/.config), or beside the
/// progress when --data-dir names a folder. Written atomically (a temporary file flushed to disk, then renamed
/// over the old one). A file that cannot be read — too large, not JSON, a wrong type or a value out of range —
/// is ignored with one warning and the defaults are used; the next write replaces it.
/// </summary>
public sealed class WindowSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Far more than a settings file needs; a bigger file is not one of ours.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Window positions beyond this are taken for damage.</summary>
    private const int MaxPosition = 100_000;

    public WindowSettingsFile(string path) => FilePath = Path.GetFullPath(path);

    public string FilePath { get; }

    /// <summary>The file this launch reads and writes.</summary>
    public static WindowSettingsFile For(LaunchOptions options)
    {
        string folder = string.IsNullOrEmpty(options.DataDir)
            ? GameFolders.Resolve().ConfigFolder
            : DataFolder.Resolve(options.DataDir);
        return new WindowSettingsFile(Path.Combine(folder, FileName));
    }

    /// <summary>The saved settings; the defaults when there is no file, or (with a warning) when it cannot be read.</summary>
    public WindowSettings Read(DebugLog log)
    {
        // Only a small regular file is read: a FIFO or a device under this name must not hang or flood the start.
        return RegularFileReader.TryRead(FilePath, MaxBytes, out byte[] bytes, out string problem) switch
        {
            FileReadOutcome.Missing => new WindowSettings(),
            FileReadOutcome.Unreachable => Damaged(log, problem, keep: false),
            FileReadOutcome.Rejected => Damaged(log, problem),
            _ => Parse(bytes, out string? why) ?? Damaged(log, why!),
        };
    }

    /// <summary>
    /// Writes <paramref name="settings"/>; false, with a warning, when the file cannot be written (only an info line when
    /// <paramref name="folderKnownUnwritable"/>: the player was told already that the folder refuses writing).
    /// </summary>
    public bool Write(WindowSettings settings, DebugLog log, bool folderKnownUnwritable = false)
    {
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize(settings));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string text = $"The window settings could not be saved to {FilePath}: {e.Message}";
            if (folderKnownUnwritable) log.Info(text);
            else log.Warning(text);
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    internal static byte[] Serialize(WindowSettings s)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", Math.Clamp(s.Width, GameCommandLine.MinWidth, GameCommandLine.MaxSize));
            json.WriteNumber("height", Math.Clamp(s.Height, GameCommandLine.MinHeight, GameCommandLine.MaxSize));
            if (s.X is int x && s.Y is int y)
            {
                json.WriteNumber("x", Math.Clamp(x, -MaxPosition, MaxPosition));
                json.WriteNumber("y", Math.Clamp(y, -MaxPosition, MaxPosition));
            }
            json.WriteBoolean("fullscreen", s.Fullscreen);
            json.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            json.WriteNumber("musicVolume", Math.Clamp(s.MusicVolume, 0, 100));
            json.WriteNumber("effectsVolume", Math.Clamp(s.EffectsVolume, 0, 100));
            json.WriteString("frameRate", PacingText(s.Pacing));
            if (s.Msaa is bool msaa) json.WriteBoolean("msaa", msaa);
            json.WriteBoolean("showFrameRate", s.ShowFrameRate);
            if (s.Controls is { } controls)
            {
                json.WriteStartObject("controls");
                for (int i = 0; i < ActionTable.Actions.Length && i < controls.Count; i++)
                {
                    json.WriteStartObject(ActionTable.Actions[i].ToString());
                    json.WriteString("key", controls[i].Keyboard.ToString());
                    json.WriteString("pad", controls[i].Pad.ToString());
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The settings in <paramref name="bytes"/>, or null with the reason. Unknown keys are left alone;
    /// a missing key keeps its default.</summary>
    internal static WindowSettings? Parse(ReadOnlySpan<byte> bytes, out string? why)
    {
        why = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            why = $"it is not JSON ({e.Message})";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "it does not hold a JSON object";
                return null;
            }
            var s = new WindowSettings();
            int? x = null, y = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "width": s = s with { Width = Number(p, GameCommandLine.MinWidth, GameCommandLine.MaxSize, ref why) }; break;
                    case "height": s = s with { Height = Number(p, GameCommandLine.MinHeight, GameCommandLine.MaxSize, ref why) }; break;
                    case "x": x = Number(p, -MaxPosition, MaxPosition, ref why); break;
                    case "y": y = Number(p, -MaxPosition, MaxPosition, ref why); break;
                    case "fullscreen": s = s with { Fullscreen = Flag(p, ref why) }; break;
                    case "pauseOnFocusLoss": s = s with { PauseOnFocusLoss = Flag(p, ref why) }; break;
                    case "musicVolume": s = s with { MusicVolume = Number(p, 0, 100, ref why) }; break;
                    case "effectsVolume": s = s with { EffectsVolume = Number(p, 0, 100, ref why) }; break;
                    case "frameRate": s = s with { Pacing = Pacing(p, ref why) }; break;
                    case "msaa": s = s with { Msaa = Flag(p, ref why) }; break;
                    case "showFrameRate": s = s with { ShowFrameRate = Flag(p, ref why) }; break;
                    case "controls": s = s with { Controls = Controls(p, ref why) }; break;
                }
                if (why is not null) return null;
            }
            // A position is only of use whole.
            return x is not null && y is not null ? s with { X = x, Y = y } : s;
        }
    }

    private static int Number(JsonProperty p, int min, int max, ref string? why)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v) && v >= min && v <= max) return v;
        why = $"\"{p.Name}\" must be a whole number from {min} to {max}";
        return 0;
    }

    private static readonly (FramePacing Pacing, string Text)[] PacingTexts =
    {
        (FramePacing.VSync, "vsync"), (FramePacing.Cap30, "30"), (FramePacing.Cap60, "60"), (FramePacing.Cap120, "120"),
        (FramePacing.Unlimited, "unlimited"),
    };

    internal static string PacingText(FramePacing pacing)
    {
        foreach (var (p, text) in PacingTexts)
            if (p == pacing) return text;
        return "vsync";
    }

    private static FramePacing Pacing(JsonProperty p, ref string? why)
    {
        if (p.Value.ValueKind == JsonValueKind.String)
            foreach (var (pacing, text) in PacingTexts)
                if (p.Value.ValueEquals(text)) return pacing;
        why = $"\"{p.Name}\" must be one of vsync, 30, 60, 120 or unlimited";
        return FramePacing.VSync;
    }

    /// <summary>The controls: an object of actions, each with a "key" and a "pad" by name. An action left out keeps
    /// its defaults; the whole must keep the table's rules (no key twice, no focus key).</summary>
    private static (Key, Key)[]? Controls(JsonProperty p, ref string? why)
    {
        if (p.Value.ValueKind != JsonValueKind.Object)
        {
            why = "\"controls\" must be an object of actions";
            return null;
        }
        var table = new ActionTable();
        var all = table.ToArray();
        foreach (var entry in p.Value.EnumerateObject())
        {
            if (!Named(entry.Name, out GameAction action)) continue;
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                why = $"\"controls.{entry.Name}\" must be an object with \"key\" and \"pad\"";
                return null;
            }
            var (key, pad) = all[(int)action];
            foreach (var slot in entry.Value.EnumerateObject())
            {
                if (slot.Name is not ("key" or "pad")) continue;
                if (slot.Value.ValueKind != JsonValueKind.String || !Named(slot.Value.GetString(), out Key k) || k == Key.Count)
                {
                    why = $"\"controls.{entry.Name}.{slot.Name}\" must name a key";
                    return null;
                }
                if (slot.Name == "key") key = k;
                else pad = k;
            }
            all[(int)action] = (key, pad);
        }
        if (!table.TrySetAll(all))
        {
            why = "\"controls\" binds a key twice, or binds a key that moves the focus";
            return null;
        }
        return all;
    }

    /// <summary>A value of <typeparamref name="T"/> by its exact name (numbers are no names).</summary>
    private static bool Named<T>(string? name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && name!.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.IsDefined(value);

    private static bool Flag(JsonProperty p, ref string? why)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        why = $"\"{p.Name}\" must be true or false";
        return false;
    }

    /// <summary>The defaults, with a warning; a damaged file is kept aside (the next write would replace it).</summary>
    private WindowSettings Damaged(DebugLog log, string why, bool keep = true)
    {
        string? keptAs = keep ? DamagedCopies.KeepAside(FilePath, out _) : null;
        log.Warning($"The settings file {FilePath} is ignored: {why}."
                    + (keptAs is null ? "" : $" It was kept as {Path.GetFileName(keptAs)}.") + " The defaults are used.");
        return new WindowSettings();
    }
}
