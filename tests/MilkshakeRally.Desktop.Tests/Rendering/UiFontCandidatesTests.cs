using MilkshakeRally.Desktop.Rendering;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public sealed class UiFontCandidatesTests : IDisposable
{
    private const string SystemDejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty root of its own, and Dispose removes it again.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("font-candidates-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Creates the file with any missing parent folders and returns its full path, ready to compare
    /// with a candidate. Without content it holds 16 zero bytes, which is no valid font but is
    /// enough to be listed.
    /// </summary>
    private string Touch(string relative, byte[]? content = null)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content ?? new byte[16]);
        return path;
    }

    [Theory]
    // Windows font folder contents → the first candidate.
    [InlineData("tahoma.ttf arial.ttf", "Fonts/arial.ttf")]
    [InlineData("segoeui.ttf arial.ttf tahoma.ttf", "Fonts/segoeui.ttf")]
    [InlineData("tahoma.ttf", "Fonts/tahoma.ttf")]
    // Only collections and bitmap fonts: the font beside the game.
    [InlineData("cambria.ttc sserife.fon", "app/fonts/DejaVuSans.ttf")]
    [InlineData("", "app/fonts/DejaVuSans.ttf")]
    public void Windows_takes_a_sans_from_the_font_folder_before_the_one_beside_the_game(string files, string expected)
    {
        // An empty list leaves no entries after the split, so the Fonts folder is then not even
        // created, and the lookup has to cope with its absence.
        foreach (var f in files.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Touch(Path.Combine("Fonts", f));
        Touch("app/fonts/DejaVuSans.ttf");
        // The throwing delegate turns any fontconfig query into a test failure.
        var candidates = new UiFontCandidates(UiFontHost.Windows, Path.Combine(_root, "app"), Path.Combine(_root, "Fonts"), null,
            _ => throw new InvalidOperationException("fontconfig is not asked on Windows"));
        Assert.Equal(Path.Combine(_root, expected), candidates.Paths().First());
    }

    [Fact]
    public void Windows_with_no_font_folder_and_nothing_beside_the_game_lists_nothing_and_says_where_it_looked()
    {
        // The app folder is never created here either, so a missing folder must give an empty list
        // and not an exception.
        var candidates = new UiFontCandidates(UiFontHost.Windows, Path.Combine(_root, "app"), null, null);
        Assert.Empty(candidates.Paths());
        Assert.Contains("beside the game", candidates.WhereLooked());
    }

    [Fact]
    public void MacOS_looks_in_the_user_library_and_then_in_the_bundle_resources()
    {
        var macOs = Path.Combine(_root, "Milkshake Rally.app", "Contents", "MacOS");
        Directory.CreateDirectory(macOs);
        // Resources is a sibling of the MacOS folder that is passed in, so the lookup has to step
        // up out of the executable's folder to find it.
        var bundled = Touch("Milkshake Rally.app/Contents/Resources/fonts/DejaVuSans.ttf");
        var home = Path.Combine(_root, "home");
        var candidates = new UiFontCandidates(UiFontHost.MacOS, macOs, null, home, _ => throw new InvalidOperationException());
        Assert.Contains(Path.Combine(home, "Library", "Fonts"), candidates.MacFolders());
        // Last is used because folders searched earlier may add fonts of their own ahead of the
        // bundled one.
        Assert.Equal(bundled, candidates.Paths().Last());

        // These fonts appear after the first lookup, and the same object is asked again, so
        // Paths() has to read the folders anew.
        var verdana = Touch("home/Library/Fonts/Verdana.ttf");
        Touch("home/Library/Fonts/Helvetica.ttc");
        var found = candidates.Paths().ToList();
        Assert.True(found.IndexOf(verdana) >= 0 && found.IndexOf(verdana) < found.IndexOf(bundled), string.Join(", ", found));
        Assert.DoesNotContain(found, p => p.EndsWith(".ttc"));
    }

    [Fact]
    public void Linux_asks_fontconfig_lazily_skips_what_is_no_TTF_and_ends_with_the_font_beside_the_game()
    {
        var ttf = Touch("share/Sans.otf");
        var bundled = Touch("app/fonts/DejaVuSans.ttf");
        // The first answer exists but is a bitmap font, the second names a file that is not there,
        // and the third is usable. A query for a pattern outside these three would throw.
        var answers = new Dictionary<string, string?>
        {
            [UiFontCandidates.FontconfigPatterns[0]] = Touch("share/Sans.pcf.gz"),
            [UiFontCandidates.FontconfigPatterns[1]] = Path.Combine(_root, "gone.ttf"),
            [UiFontCandidates.FontconfigPatterns[2]] = ttf,
        };
        var asked = new List<string>();
        var candidates = new UiFontCandidates(UiFontHost.Linux, Path.Combine(_root, "app"), null, null, p => { asked.Add(p); return answers[p]; });
        Assert.Equal(ttf, candidates.Paths().First());
        // Two rejected answers and one accepted: the queries stop as soon as a usable font is
        // reached.
        Assert.Equal(3, asked.Count);
        Assert.Equal(new[] { ttf, bundled }, candidates.Paths());

        // fontconfig missing (every answer null): the bundled font still stands in for the pixel font.
        var bare = new UiFontCandidates(UiFontHost.Linux, Path.Combine(_root, "app"), null, null, _ => null);
        Assert.Equal(new[] { bundled }, bare.Paths());
    }

    [Fact]
    public void A_damaged_font_is_passed_over_with_a_warning_and_the_next_one_is_rendered()
    {
        if (!File.Exists(SystemDejaVu)) return; // fonts-dejavu-core is what CI installs
        // Windows candidates are tried as segoeui, arial, tahoma. The first is all zeros, the
        // second a real font cut in half, and only the third is whole, so Build must get past two
        // kinds of damage.
        Touch("Fonts/segoeui.ttf", new byte[4096]);
        var real = File.ReadAllBytes(SystemDejaVu);
        Touch("Fonts/arial.ttf", real[..(real.Length / 2)]);
        File.Copy(SystemDejaVu, Path.Combine(_root, "Fonts", "tahoma.ttf"));
        var candidates = new UiFontCandidates(UiFontHost.Windows, Path.Combine(_root, "app"), Path.Combine(_root, "Fonts"), null);
        using var atlas = UiFontAtlas.Build(candidates);
        Assert.True(atlas.HasGlyphs);
        Assert.Equal(Path.Combine(_root, "Fonts", "tahoma.ttf"), atlas.Path);
        Assert.Equal(2, atlas.Warnings.Count(w => w.Contains("could not be read")));
    }

    [Fact]
    public void Nothing_readable_means_the_built_in_font_and_one_warning_saying_where_the_lookup_went()
    {
        Touch("Fonts/arial.ttf", "not a font at all"u8.ToArray());
        var candidates = new UiFontCandidates(UiFontHost.Windows, Path.Combine(_root, "app"), Path.Combine(_root, "Fonts"), null);
        using var atlas = UiFontAtlas.Build(candidates);
        Assert.False(atlas.HasGlyphs);
        Assert.Null(atlas.Path);
        // Both texts must stand in the same warning, so that a single log line tells the reader
        // what happened and where to put a font.
        Assert.Contains(atlas.Warnings, w => w.Contains(Path.Combine(_root, "Fonts")) && w.Contains("built-in font"));
    }
}
