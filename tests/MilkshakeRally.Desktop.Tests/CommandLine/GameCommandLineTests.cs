/*
 * Checks how the desktop command line turns arguments into launch options, an error or an exit
 * code. Theories cut a one-line string into arguments with Split and hand them to
 * GameCommandLine.Parse, whose outcome holds the options or the error, or to Run, which also takes
 * a launch callback and two writers and returns the exit code. Good lines are judged by a
 * predicate over the options, refused ones by the exit code, the error text and a callback that
 * must stay uncalled. The callbacks are plain lambdas, so no game starts here.
 */
using MilkshakeRally.Desktop.CommandLine;

namespace MilkshakeRally.Desktop.Tests.CommandLine;

public class GameCommandLineTests
{
    /// <summary>
    /// Each predicate looks only at the options it names, so a row says nothing about the rest; the
    /// rows with an empty line pin the defaults. Null means not given: Online is null by default,
    /// false after --offline and true after --online. The Given flags tell a default from a choice:
    /// "--height 800 --windowed" leaves Width at 1280 with WidthGiven false.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, bool>> GoodArguments => new()
    {
        { "", o => o is { Fullscreen: false, Width: 1280, Height: 720, DataDir: null, Seed: null, Mute: false, Online: null, Headless: false, Frames: null, Screenshot: null } },
        { "--windowed", o => !o.Fullscreen },
        { "--fullscreen", o => o.Fullscreen },
        { "--width 1920 --height 1080", o => o.Width == 1920 && o.Height == 1080 },
        { "--width 320 --height 240", o => o.Width == 320 && o.Height == 240 },
        { "--seed -7", o => o.Seed == -7 },
        { "--mute", o => o.Mute },
        { "--offline", o => o.Online == false },
        { "--online", o => o.Online == true },
        { "--headless --frames 1", o => o.Headless && o.Frames == 1 },
        { "--frames 120 --screenshot shot.PNG", o => o.Frames == 120 && o.Screenshot == Path.GetFullPath("shot.PNG") },
        { "--data-dir some/where", o => o.DataDir == Path.GetFullPath("some/where") },
        { "--headless --autoplay --levels 3 --seed 5", o => o is { Headless: true, Autoplay: true, Levels: 3, Seed: 5 } },
        { "--autoplay", o => o is { Autoplay: true, Levels: null } },
        { "--autoplay", o => o.Bot == MilkshakeRally.Game.Automation.BotSkill.Best },
        { "--autoplay --bot average", o => o.Bot == MilkshakeRally.Game.Automation.BotSkill.Average },
        { "--autoplay --bot never", o => o.Bot == MilkshakeRally.Game.Automation.BotSkill.Never },
        { "--ads flaky", o => o.Ads == MilkshakeRally.Platform.Ads.AdSimulationProfile.Flaky },
        { "", o => o.Ads == MilkshakeRally.Platform.Ads.AdSimulationProfile.Normal },
        { "--export-icon icons/out", o => o.ExportIcon == Path.GetFullPath("icons/out") },
        { "", o => o.ExportIcon == null },
        { "", o => o is { Verbose: false, PauseOnFocusLoss: null, WidthGiven: false, HeightGiven: false, WindowModeGiven: false } },
        { "--verbose --no-focus-pause", o => o is { Verbose: true, PauseOnFocusLoss: false } },
        { "--height 800 --windowed", o => o is { WidthGiven: false, HeightGiven: true, Height: 800, Width: 1280, WindowModeGiven: true } },
        { "", o => o is { Msaa: null, Profile: false } },
        { "--msaa on --profile", o => o is { Msaa: true, Profile: true } },
        { "--msaa OFF", o => o.Msaa == false },
        // No response files: "@name" is a plain value.
        { "--data-dir @saves", o => o.DataDir == Path.GetFullPath("@saves") },
        { "--seed -5 --mute true", o => o is { Seed: -5, Mute: true } },
        { "--width=800", o => o.Width == 800 },
        { "--quality fast", o => o.VertexLit == true },
        { "--quality FULL", o => o is { VertexLit: false, Msaa: null } },
    };

    /// <summary>
    /// The option and value are passed as separate arguments instead of through Split, which would
    /// drop the empty value of the --levels row.
    /// </summary>
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--height", "7x")]
    [InlineData("--seed", "1.5")]
    [InlineData("--frames", "ten")]
    [InlineData("--levels", "")]
    public void Every_number_option_refuses_what_is_not_a_whole_number_by_its_name(string option, string value)
    {
        var error = new StringWriter();
        // --levels without --autoplay is an error of its own, so --autoplay is added to let the
        // number check be the one that answers.
        string[] args = option == "--levels" ? new[] { "--autoplay", option, value } : new[] { option, value };
        int code = GameCommandLine.Run(args, _ => 0, TextWriter.Null, error);
        Assert.Equal(GameCommandLine.ExitUsage, code);
        // Run puts the program name before the reason and the hint to --help after it; the Error
        // that Parse returns has neither. Trim takes off only the line end, so the rest must match
        // exactly.
        Assert.Equal($"milkshake-rally: {option} must be a whole number, not '{value}' (see --help)", error.ToString().Trim());
    }

    [Fact]
    public void A_whole_number_too_large_for_the_option_says_so()
    {
        // The value is all digits but lies above int.MaxValue, 2147483647, so the message must
        // give the range instead of calling it no whole number.
        var outcome = GameCommandLine.Parse(new[] { "--frames", "99999999999" }, TextWriter.Null);
        Assert.Equal(GameCommandLine.ExitUsage, outcome.ExitCode);
        Assert.Equal("--frames must be a whole number from -2147483648 to 2147483647, not '99999999999'", outcome.Error);
    }

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_give_options(string line, Func<LaunchOptions, bool> expected)
    {
        var outcome = GameCommandLine.Parse(Split(line), TextWriter.Null);
        // Checked before the options, so that a line refused by mistake shows its error text in
        // the test failure.
        Assert.Null(outcome.Error);
        Assert.NotNull(outcome.Options);
        // A failed predicate yields only false, so the message adds the line and the options it
        // produced.
        Assert.True(expected(outcome.Options), $"Unexpected options for '{line}': {outcome.Options}");
    }

    /// <summary>
    /// The second value is a fragment the error line must contain, from a bare option name to
    /// nearly the whole sentence. Letter case counts for some values: "--bot Best" is refused here,
    /// while "--msaa OFF" and "--quality FULL" are among the good arguments. A value that looks
    /// like an option is refused in the "--data-dir=--headless" form too.
    /// </summary>
    [Theory]
    [InlineData("--width abc", "--width")]
    [InlineData("--width 100", "--width must be from 320")]
    [InlineData("--height 99999", "--height must be from 240")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames -3", "--frames must be at least 1")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--windowed --fullscreen", "cannot both be given")]
    [InlineData("--offline --online", "cannot both be given")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--frames", "--frames")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("stray", "stray")]
    [InlineData("--autoplay --levels 0", "--levels must be at least 1")]
    [InlineData("--levels 2", "--levels goes with --autoplay")]
    [InlineData("--ads sometimes", "--ads must be normal, flaky, none or instant")]
    [InlineData("--export-icon", "--export-icon")]
    [InlineData("--autoplay --bot Best", "--bot must be best, average or never")]
    [InlineData("--bot never", "--bot goes with --autoplay")]
    [InlineData("--msaa 4", "--msaa must be on or off")]
    // A value that is another option is refused for every option that takes one, by the option's name.
    [InlineData("--data-dir --headless", "--data-dir needs a value, not the option '--headless'")]
    [InlineData("--export-icon --headless", "--export-icon needs a value")]
    [InlineData("--width --data-dir D", "--width needs a value")]
    [InlineData("--screenshot --verbose", "--screenshot needs a value")]
    [InlineData("--ads --offline", "--ads needs a value")]
    [InlineData("--data-dir=--headless", "--data-dir needs a value")]
    [InlineData("--seed", "--seed needs a value")]
    // Unknown options are errors beside --help and --version too.
    [InlineData("--help --bogus", "unknown option '--bogus'")]
    [InlineData("--bogus --version", "unknown option '--bogus'")]
    [InlineData("--mute=loud", "--mute takes no value")]
    [InlineData("@/dev/zero", "unexpected argument '@/dev/zero'")]
    [InlineData("--quality high", "--quality must be fast or full")]
    public void Bad_arguments_exit_2_with_one_line(string line, string reasonPart)
    {
        var error = new StringWriter();
        // Set by the callback, to prove that a refused line never reaches the launch.
        bool launched = false;
        int code = GameCommandLine.Run(Split(line), _ =>
        {
            launched = true;
            return 0;
        }, TextWriter.Null, error);

        Assert.Equal(GameCommandLine.ExitUsage, code);
        Assert.False(launched);
        // The error must be a single line, with no usage text after it. Dropping empty entries
        // removes the piece behind the final line break.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(reasonPart, lines[0]);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        // GetTempFileName creates the file, so the path already exists and cannot serve as a
        // folder.
        var file = Path.GetTempFileName();
        try
        {
            var outcome = GameCommandLine.Parse(new[] { "--data-dir", file }, TextWriter.Null);
            Assert.Equal(GameCommandLine.ExitUsage, outcome.ExitCode);
            Assert.Contains("is a file", outcome.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The version row stops at "(commit " because the commit differs from build to build.
    /// </summary>
    [Theory]
    [InlineData("--help", "--screenshot")]
    [InlineData("-h", "--frames")]
    [InlineData("--version", "milkshake-rally 0.1.0 (commit ")]
    public void Help_and_version_print_and_exit_0_without_launching(string arg, string printed)
    {
        var output = new StringWriter();
        bool launched = false;
        // The callback returns 0, the same code that help and version give, so only the flag can
        // tell whether a launch took place.
        int code = GameCommandLine.Run(new[] { arg }, _ =>
        {
            launched = true;
            return 0;
        }, output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.False(launched);
        Assert.Contains(printed, output.ToString());
    }

    [Fact]
    public void The_launch_result_is_the_exit_code()
    {
        // No arguments at all is a valid launch, and the 1 from the callback must come back
        // unchanged.
        Assert.Equal(1, GameCommandLine.Run(Array.Empty<string>(), _ => 1, TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// Cuts at spaces only and knows no quotes, so a row cannot hold an empty value or one with a
    /// space. An empty line gives an empty array, and "--width=800" stays one argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
