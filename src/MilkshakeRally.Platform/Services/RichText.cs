/*
 * Turns tagged log text into either plain text or ANSI-coloured text in a single left-to-right
 * pass. Both public methods run the same loop, so they agree on what counts as a tag and differ
 * only in whether escapes are written. At each '<' the loop asks TryReadTag for a complete tag,
 * which in turn asks TryColour to resolve a colour value; whatever is refused is copied as
 * ordinary text. Tags only change the wanted style, and escapes are written when the next visible
 * character needs them.
 */
using System.Globalization;
using System.Text;

namespace MilkshakeRally.Platform.Services;

/// <summary>
/// The rich-text tags that log lines may carry (<c>&lt;color=NAME&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;/b&gt;</c>), turned into terminal colours or stripped.
/// Any other text in angle brackets is kept as written.
/// </summary>
public static class RichText
{
    private const string Reset = "\e[0m";
    private const string Bold = "\e[1m";

    /// <summary>
    /// Aliases share one sequence, so fuchsia inside magenta writes no new escape. TryColour looks
    /// names up by span, which needs a comparer that supports it, as OrdinalIgnoreCase does.
    /// </summary>
    private static readonly Dictionary<string, string> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "\e[30m",
        ["red"] = "\e[31m",
        ["green"] = "\e[32m",
        ["yellow"] = "\e[33m",
        ["blue"] = "\e[34m",
        ["magenta"] = "\e[35m",
        ["fuchsia"] = "\e[35m",
        ["cyan"] = "\e[36m",
        ["aqua"] = "\e[36m",
        ["white"] = "\e[37m",
        ["grey"] = "\e[90m",
        ["gray"] = "\e[90m",
        ["lime"] = "\e[92m",
        ["orange"] = "\e[38;2;255;165;0m",
        ["purple"] = "\e[38;2;128;0;128m",
        ["brown"] = "\e[38;2;165;42;42m",
        ["maroon"] = "\e[38;2;128;0;0m",
        ["navy"] = "\e[38;2;0;0;128m",
        ["olive"] = "\e[38;2;128;128;0m",
        ["teal"] = "\e[38;2;0;128;128m",
        ["silver"] = "\e[38;2;192;192;192m",
    };

    /// <summary>The text with the tags removed.</summary>
    public static string ToPlain(string text) => Convert(text, ansi: false);

    /// <summary>The text with the tags turned into ANSI escape sequences, ending with a reset when styled text comes last.</summary>
    public static string ToAnsi(string text) => Convert(text, ansi: true);

    private enum TagKind { BoldOpen, BoldClose, ColourOpen, ColourClose }

    private static string Convert(string text, bool ansi)
    {
        if (text.IndexOf('<') < 0) return text;

        var output = new StringBuilder(text.Length + 16);
        var colours = new List<string>();
        int boldDepth = 0;
        // What the terminal shows now; escapes are written only before text whose style differs.
        bool shownBold = false;
        // Empty means the terminal's default colour, here and in the colours stack.
        string shownColour = "";
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var kind, out string colour, out int next))
            {
                i = next;
                switch (kind)
                {
                    case TagKind.BoldOpen: boldDepth++; break;
                    case TagKind.BoldClose: if (boldDepth > 0) boldDepth--; break;
                    // Each opening tag pushes an entry, even for an unknown name, so its closing
                    // tag pops its own entry and not the enclosing colour.
                    case TagKind.ColourOpen:
                        // An unknown colour name keeps the colour around it.
                        colours.Add(colour.Length > 0 ? colour : colours.Count > 0 ? colours[^1] : "");
                        break;
                    // A stray closing tag is stripped and changes nothing.
                    case TagKind.ColourClose: if (colours.Count > 0) colours.RemoveAt(colours.Count - 1); break;
                }
                continue;
            }

            if (ansi)
            {
                bool bold = boldDepth > 0;
                string wanted = colours.Count > 0 ? colours[^1] : "";
                // For "<b><color=red>x</b>y", x gets bold and red; before y comes a reset, which
                // also clears red, so red is written again.
                if (bold != shownBold || wanted != shownColour)
                {
                    // Terminals cannot switch one attribute off alone: reset, then set what is wanted.
                    if ((shownBold && !bold) || (shownColour.Length > 0 && wanted.Length == 0))
                    {
                        output.Append(Reset);
                        shownBold = false;
                        shownColour = "";
                    }
                    if (bold && !shownBold) output.Append(Bold);
                    if (wanted != shownColour) output.Append(wanted);
                    shownBold = bold;
                    shownColour = wanted;
                }
            }
            output.Append(text[i++]);
        }
        // Closing tags write nothing themselves, so "<b>x</b>" still needs this reset. In plain
        // mode the shown style never changes and nothing is added.
        if (shownBold || shownColour.Length > 0) output.Append(Reset);
        return output.ToString();
    }

    private static bool TryReadTag(string text, int start, out TagKind kind, out string colour, out int next)
    {
        kind = default;
        colour = "";
        next = start;
        // The nearest '>' ends the candidate. In "a < b <b>x" the first '<' yields " b <b", which
        // is refused; the caller copies that one '<' and later tries "<b>" afresh.
        int end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        next = end + 1;

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColourClose; return true; }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;

        var value = body["color=".Length..];
        // Matching quotes are removed, so 'red' reads as red. The length check keeps a lone quote
        // from being sliced at both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColour(value, out colour)) return false;
        kind = TagKind.ColourOpen;
        return true;
    }

    /// <summary>
    /// False means the value is no colour at all, and the whole tag stays visible as text.
    /// </summary>
    private static bool TryColour(ReadOnlySpan<char> value, out string escape)
    {
        escape = "";
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (3 or 4 or 6 or 8)) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
            int r, g, b;
            if (hex.Length <= 4)
            {
                if (hex.Length == 4) bits >>= 4;  // drop alpha
                // Multiplying by 17 doubles a hex digit: "#fa0" gives 255, 170, 0.
                r = (int)((bits >> 8) & 0xF) * 17;
                g = (int)((bits >> 4) & 0xF) * 17;
                b = (int)(bits & 0xF) * 17;
            }
            else
            {
                // Alpha is the last byte here too: "#11223344" becomes 0x112233, giving 17, 34,
                // 51.
                if (hex.Length == 8) bits >>= 8;
                r = (int)((bits >> 16) & 0xFF);
                g = (int)((bits >> 8) & 0xFF);
                b = (int)(bits & 0xFF);
            }
            escape = $"\e[38;2;{r};{g};{b}m";
            return true;
        }
        foreach (char c in value)
        {
            if (!char.IsAsciiLetter(c)) return false;
        }
        // The loop above accepts an empty value, so "<color=>" is refused here.
        if (value.IsEmpty) return false;
        // An unknown colour name still counts as a tag (it is stripped); its escape stays empty.
        if (NamedColours.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out var known)) escape = known;
        return true;
    }
}
