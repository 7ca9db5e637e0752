/*
 * Turns the argument array into a checked LaunchOptions, or into one line saying why it was
 * refused. Run calls Parse, which first scans the raw words with CheckTokens, then lets
 * System.CommandLine parse them, and finally invokes the root action, where Read converts the
 * values and checks them against each other. One Options instance per parse both defines the
 * options and serves as the key for reading their values. Help and version run their own actions
 * instead of Read, so the outcome then has neither options nor an error, and Run returns its exit
 * code without launching.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.CommandLine;

/// <summary>
/// The game's command line. Bad values exit with <see cref="ExitUsage"/> and one line that says why;
/// --help and --version print and exit 0.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// These numbers are printed in the help text that Root builds, so a changed value shows there
    /// by itself, but the words beside each number are written by hand.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    /// <summary>The run ended but some progress did not reach the disk (full or read-only folder …).</summary>
    public const int ExitNotSaved = 3;
    /// <summary>A headless run that could make no progress (offline with the internet popup up, or no level finished) stopped.</summary>
    public const int ExitStalled = 4;

    /// <summary>
    /// The size limits are inclusive: a width of 320 passes and 319 is refused. Read applies them
    /// after filling in defaults, so the defaults must lie inside them too.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSize = 16384;

    /// <summary>
    /// Each field is the definition of an option and also the key Read uses to get its value, so
    /// both must use the same instance. A new option needs a field here, registration in Root and a
    /// line in Read; left out of Root, CheckTokens reports it as unknown.
    /// </summary>
    private sealed class Options
    {
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window (the default)." };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)." };
        /// <summary>
        /// Nullable, so that Read can tell an option that was not given from one given with the
        /// default value.
        /// </summary>
        public readonly Option<int?> Width = WholeNumber("--width", "Window width in pixels (default 1280, or as last time).");
        public readonly Option<int?> Height = WholeNumber("--height", "Window height in pixels (default 720, or as last time).");
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for saved progress and screenshots (default $XDG_DATA_HOME/milkshake-rally).", HelpName = "DIR" };
        public readonly Option<int?> Seed = WholeNumber("--seed", "Seed of the random draws, to replay a run.");
        public readonly Option<bool> Mute = new("--mute") { Description = "No music or sound for this launch (the saved sound switches stay as they are)." };
        public readonly Option<bool> Offline = new("--offline") { Description = "Behave as if the internet cannot be reached." };
        public readonly Option<bool> Online = new("--online") { Description = "Behave as if the internet can be reached." };
        public readonly Option<bool> Headless = new("--headless") { Description = "Run with no window, GPU or sound (with --frames, or until the game quits)." };
        public readonly Option<int?> Frames = WholeNumber("--frames", "Quit after N frames.");
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame to FILE (PNG).", HelpName = "FILE" };
        /// <summary>
        /// Kept as plain text and converted in Read, so that a wrong word gets the message written
        /// there, which lists the accepted ones.
        /// </summary>
        public readonly Option<string?> Ads = new("--ads") { Description = "Simulated ads: normal (default), flaky, none or instant.", HelpName = "PROFILE" };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let a bot play: it taps, picks shapes by the rivals' rules and takes the plain reward." };
        public readonly Option<string?> ExportIcon = new("--export-icon") { Description = "Write the game's icon (48, 128 and 256 px PNG, .ico and .icns) and the shape icons into DIR, then quit.", HelpName = "DIR" };
        public readonly Option<int?> Levels = WholeNumber("--levels", "With --autoplay: play N levels, print a table of them and quit.");
        public readonly Option<bool> Verbose = new("--verbose") { Description = "Show the info lines of the log on the terminal too (the log file always has them)." };
        public readonly Option<bool> NoFocusPause = new("--no-focus-pause") { Description = "Keep a race running when the window loses focus or is minimised." };
        public readonly Option<string?> Bot = new("--bot") { Description = "With --autoplay: how well the bot races: best (default), average (decides like a rival) or never (stays on foot).", HelpName = "SKILL" };
        public readonly Option<string?> Msaa = new("--msaa") { Description = "4x multisampling: on or off (default on, off on a software GL such as llvmpipe).", HelpName = "on|off" };
        public readonly Option<string?> Quality = new("--quality") { Description = "Lighting: fast (matte surfaces lit per vertex) or full (per pixel); default fast on a software GL such as llvmpipe, full otherwise.", HelpName = "fast|full" };
        public readonly Option<bool> Profile = new("--profile") { Description = "At the end print frame-time percentiles, draws and bytes allocated per frame." };

        public RootCommand Root()
        {
            // The description, DefaultsText included, is built on each parse and not only for
            // --help, so whatever it reads must be usable before the game launches.
            var root = new RootCommand("Milkshake Rally: race three rivals, shifting into the right shape for every stretch of track.\n\n"
                + $"Exit codes: {ExitOk} done; {ExitFailure} could not run (another game owns the data folder, no display …); "
                + $"{ExitUsage} bad arguments; {ExitNotSaved} progress was not all saved; "
                + $"{ExitStalled} a headless run could make no progress (offline with the internet popup up, or no level finished). "
                + "SIGTERM, SIGINT and SIGHUP end the game as closing its window does.\n\n" + DefaultsText())
            {
                Windowed, Fullscreen, Width, Height, DataDir, Seed, Mute, Offline, Online, Headless, Frames, Screenshot, Ads, Autoplay, Levels,
                Verbose, NoFocusPause,
            };
            // Registration has the same effect as the initializer above: it makes the option known
            // to the parser and, through root.Options, to CheckTokens.
            root.Options.Add(ExportIcon);
            root.Options.Add(Bot);
            root.Options.Add(Msaa);
            root.Options.Add(Quality);
            root.Options.Add(Profile);
            // RootCommand brings its own version option, so it is looked up here and only its
            // action is replaced; its name and aliases stay.
            foreach (var option in root.Options)
                if (option is VersionOption version) version.Action = new PrintVersionAction();
            return root;
        }
    }

    /// <summary>
    /// The defaults --help lists: the keys of every action and the player's options, which the Options popup
    /// changes and settings.json keeps.
    /// </summary>
    internal static string DefaultsText()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("Default controls (rebind them in Options > Controls; arrows, Tab, Enter, Space and Esc, and the pad's A and D-pad, always move, press and go back):");
        foreach (var action in ActionTable.Actions)
        {
            // The pattern binds the button to p and tests it in one step; an action whose default
            // is Key.None gets no pad text at all.
            string pad = ActionTable.DefaultPadButton(action) is var p and not Key.None ? $", {KeyNames.Of(p)}" : "";
            string extra = action == GameAction.Fullscreen ? " or Alt+Enter" : "";
            // The name is left-aligned in 14 columns. A longer name is not cut, and its key would
            // follow with no space between.
            text.AppendLine($"  {ActionNames.Of(action),-14}{KeyNames.Of(ActionTable.DefaultKeyboardKey(action))}{extra}{pad}");
        }
        text.AppendLine("Default options (the Options popup of the pre-race screen and of the pause changes them; settings.json keeps them):");
        text.AppendLine($"  music and effects volume {GameOptions.DefaultVolume} %, windowed {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}, v-sync,");
        // Unlike the volume and window size above, these defaults are literal words, so they must
        // be edited by hand when the real defaults change.
        text.Append("  multisampling on (off on a software GL), frame-rate readout on, pause when the window loses focus on.\n");
        text.Append("The options below win for their launch only and are not saved.");
        return text.ToString();
    }

    /// <summary>Reads <paramref name="args"/>, then launches the game with <paramref name="launch"/> or explains the problem.</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var outcome = Parse(args, output);
        // The error is tested first, and launch is not called when there is one. The message goes
        // to the error writer, while help and version text has already gone to output inside
        // Parse.
        if (outcome.Error is not null)
        {
            error.WriteLine($"milkshake-rally: {outcome.Error} (see --help)");
            return outcome.ExitCode;
        }
        // Null options without an error mean that help or version was printed. Otherwise the
        // number launch returns becomes the result.
        return outcome.Options is { } options ? launch(options) : outcome.ExitCode;
    }

    /// <summary>Reads <paramref name="args"/> without launching; --help and --version print to <paramref name="output"/>.</summary>
    public static ParseOutcome Parse(string[] args, TextWriter? output = null)
    {
        var o = new Options();
        var root = o.Root();
        // Filled by the action below, which runs only during Invoke. It stays null when help or
        // version answered instead, and the last line of this method relies on that.
        ParseOutcome? read = null;
        root.SetAction(result =>
        {
            read = Read(result, o);
            return read.ExitCode;
        });

        // Runs before the parser, so its wording wins over the library's for any mistake that both
        // would notice.
        if (CheckTokens(root, args) is { } tokenProblem) return new ParseOutcome(null, ExitUsage, tokenProblem);

        // No response files: "@name" is an ordinary value (a folder may be called "@saves"), and reading
        // whatever file it names (/dev/zero) is not the command line's business.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Only the first parser error is reported, which keeps the output to one line. Errors
        // added by ParseWholeNumber arrive this way.
        if (parsed.Errors.Count > 0) return new ParseOutcome(null, ExitUsage, OneLine(parsed.Errors[0].Message));

        // Help and version answer by printing; otherwise our action reads and checks the options.
        var writer = output ?? Console.Out;
        int code = parsed.Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return read ?? new ParseOutcome(null, code, null);
    }

    /// <summary>
    /// Expects words that have passed CheckTokens and the parser. It gathers the values first, then
    /// looks for a problem, and builds the result only when there is none.
    /// </summary>
    private static ParseOutcome Read(ParseResult r, Options o)
    {
        bool windowed = r.GetValue(o.Windowed), fullscreen = r.GetValue(o.Fullscreen);
        bool offline = r.GetValue(o.Offline), online = r.GetValue(o.Online);
        bool headless = r.GetValue(o.Headless);
        int? widthGiven = r.GetValue(o.Width), heightGiven = r.GetValue(o.Height);
        // The default is filled in here, but whether the user gave a size is kept apart: --width
        // 1280 and no --width both yield 1280, and only WidthGiven tells them apart.
        int width = widthGiven ?? LaunchOptions.DefaultWidth, height = heightGiven ?? LaunchOptions.DefaultHeight;
        int? frames = r.GetValue(o.Frames);
        bool autoplay = r.GetValue(o.Autoplay);
        string? adsText = r.GetValue(o.Ads);
        var ads = AdSimulationProfile.Normal;
        // Without --ads the parse is skipped and the Normal set above stands. After a failed parse
        // the value of ads is not used, because adsOk leads to an error first.
        bool adsOk = adsText is null || AdSimulationSettings.TryParseProfile(adsText, out ads);
        int? levels = r.GetValue(o.Levels);
        string? botText = r.GetValue(o.Bot);
        var bot = BotSkill.Best;
        bool botOk = botText is null || TryParseBot(botText, out bot);
        string? dataDir = r.GetValue(o.DataDir), screenshot = r.GetValue(o.Screenshot);
        string? exportIcon = r.GetValue(o.ExportIcon);
        string? msaaText = r.GetValue(o.Msaa);
        // Null has two meanings here: not given, or not recognised. The checks below separate them
        // by looking at msaaText: "ON" becomes true, while "yes" becomes null with text present
        // and is refused. The quality switch works the same way.
        bool? msaa = msaaText?.ToLowerInvariant() switch { null => null, "on" => true, "off" => false, _ => null };
        string? qualityText = r.GetValue(o.Quality);
        bool? vertexLit = qualityText?.ToLowerInvariant() switch { null => null, "fast" => true, "full" => false, _ => null };

        // The first condition that holds decides the message, so order matters: --levels 0 without
        // --autoplay is told about the range, not about the missing --autoplay. A null frames or
        // levels does not match "is < 1", so options left out pass.
        string? problem =
            windowed && fullscreen ? "--windowed and --fullscreen cannot both be given" :
            offline && online ? "--offline and --online cannot both be given" :
            width is < MinWidth or > MaxSize ? $"--width must be from {MinWidth} to {MaxSize}, not {width}" :
            height is < MinHeight or > MaxSize ? $"--height must be from {MinHeight} to {MaxSize}, not {height}" :
            frames is < 1 ? $"--frames must be at least 1, not {frames}" :
            levels is < 1 ? $"--levels must be at least 1, not {levels}" :
            !adsOk ? $"--ads must be normal, flaky, none or instant, not '{adsText}'" :
            levels is not null && !autoplay ? "--levels goes with --autoplay" :
            !botOk ? $"--bot must be best, average or never, not '{botText}'" :
            botText is not null && !autoplay ? "--bot goes with --autoplay" :
            msaaText is not null && msaa is null ? $"--msaa must be on or off, not '{msaaText}'" :
            qualityText is not null && vertexLit is null ? $"--quality must be fast or full, not '{qualityText}'" :
            dataDir is not null && string.IsNullOrWhiteSpace(dataDir) ? "--data-dir must name a folder" :
            dataDir is not null && File.Exists(dataDir) ? $"--data-dir {dataDir} is a file, not a folder" :
            screenshot is not null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? $"--screenshot must name a .png file, not '{screenshot}'" :
            screenshot is not null && headless ? "--screenshot needs a window and cannot be used with --headless" :
            screenshot is not null && Directory.Exists(screenshot) ? $"--screenshot {screenshot} is a folder" :
            exportIcon is not null && string.IsNullOrWhiteSpace(exportIcon) ? "--export-icon must name a folder" :
            exportIcon is not null && File.Exists(exportIcon) ? $"--export-icon {exportIcon} is a file, not a folder" :
            null;
        if (problem is not null) return new ParseOutcome(null, ExitUsage, problem);

        // Paths become absolute here, so a later change of the current directory does not move
        // them. Online and offline together were refused above, so null is left for neither. An
        // explicit --windowed shows only in WindowModeGiven, since Fullscreen is false with or
        // without it.
        return new ParseOutcome(new LaunchOptions
        {
            Fullscreen = fullscreen,
            Width = width,
            Height = height,
            DataDir = dataDir is null ? null : Path.GetFullPath(dataDir),
            Seed = r.GetValue(o.Seed),
            Mute = r.GetValue(o.Mute),
            Online = online ? true : offline ? false : null,
            Headless = headless,
            Frames = frames,
            Screenshot = screenshot is null ? null : Path.GetFullPath(screenshot),
            Ads = ads,
            Autoplay = autoplay,
            Levels = levels,
            ExportIcon = exportIcon is null ? null : Path.GetFullPath(exportIcon),
            Verbose = r.GetValue(o.Verbose),
            WidthGiven = widthGiven is not null,
            HeightGiven = heightGiven is not null,
            WindowModeGiven = windowed || fullscreen,
            PauseOnFocusLoss = r.GetValue(o.NoFocusPause) ? false : null,
            Bot = bot,
            Msaa = msaa,
            VertexLit = vertexLit,
            Profile = r.GetValue(o.Profile),
        }, ExitOk, null);
    }

    /// <summary>
    /// Checks the words before the parser sees them, so that every mistake is named for what it is, even beside
    /// --help: an option the game does not know, a word that belongs to no option, and an option that takes a
    /// value but is followed by nothing or by another option ("--data-dir --headless" must not make a folder
    /// named "--headless"). A value may start with a single dash (a negative number), never with two.
    /// </summary>
    private static string? CheckTokens(RootCommand root, string[] args)
    {
        // Maps each option name and alias to whether it needs a value. The comparison is ordinal,
        // so "--Mute" is an unknown option.
        var takesValue = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var option in root.Options)
        {
            // The type test is needed because a bool option accepts an optional true or false, so
            // its arity alone would class it as needing a value.
            bool value = option.ValueType != typeof(bool) && option.Arity.MaximumNumberOfValues > 0 && option is not (HelpOption or VersionOption);
            takesValue[option.Name] = value;
            foreach (string alias in option.Aliases) takesValue[alias] = value;
        }

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Words starting with a slash go on to the lookup because the library's help option
            // has aliases such as /?. Other slash words fail there and get this same message.
            if (!arg.StartsWith('-') && !arg.StartsWith('/'))
                return $"unexpected argument '{arg}': every setting is given by an option";
            // Splits at the first = or : but only for double-dash words. "--width=800" gives
            // joined 7, the name "--width" and the value "800"; a single-dash word is looked up
            // whole.
            int joined = arg.IndexOfAny(['=', ':']);
            string name = joined > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..joined] : arg;
            if (!takesValue.TryGetValue(name, out bool needsValue))
                return arg.StartsWith('/') ? $"unexpected argument '{arg}': every setting is given by an option" : $"unknown option '{name}'";
            if (!needsValue)
            {
                // A switch may be spelled out: --mute true, --mute=false.
                if (name != arg && !IsTruth(arg[(joined + 1)..])) return $"{name} takes no value, or true or false";
                // Steps over a separate true or false so that the next round does not report it as
                // an unexpected argument. In "--mute maybe" the word is not skipped and is refused
                // there.
                if (name == arg && i + 1 < args.Length && IsTruth(args[i + 1])) i++;
                continue;
            }
            // A joined value is taken from the same word; otherwise the next word is consumed by
            // advancing i, so it is not checked as an option itself. Null means the option was the
            // last word. "--seed -5" passes, since only a double dash is refused.
            string? value = name != arg ? arg[(joined + 1)..] : i + 1 < args.Length ? args[++i] : null;
            if (value is null || value.StartsWith("--", StringComparison.Ordinal))
                return $"{name} needs a value" + (value is null ? "" : $", not the option '{value}'");
        }
        return null;
    }

    /// <summary>
    /// Tells whether the text spells a bool, not which one: "false" gives true here.
    /// </summary>
    private static bool IsTruth(string text) => bool.TryParse(text, out _);

    private static bool TryParseBot(string text, out BotSkill skill)
    {
        // Unknown words become -1, which IsDefined then rejects; this relies on BotSkill having no
        // member with that value. Matching is exact, so "Best" is refused, unlike "ON" for --msaa.
        skill = text switch { "best" => BotSkill.Best, "average" => BotSkill.Average, "never" => BotSkill.Never, _ => (BotSkill)(-1) };
        return Enum.IsDefined(skill);
    }

    /// <summary>
    /// Parser messages may span lines, while Run promises a single line.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>An option taking a whole number; anything else is refused with a message that names the option.</summary>
    private static Option<int?> WholeNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result => ParseWholeNumber(result, name),
    };

    private static int? ParseWholeNumber(ArgumentResult result, string name)
    {
        if (result.Tokens.Count == 0) return null;
        string text = result.Tokens[0].Value;
        // Only a leading sign and digits are accepted, whatever the system's culture, so "1,000",
        // "1.5" and " 5" are refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        // Tells a number too large for int from text that is no number: "99999999999" gets the
        // message with the range, "12a" the plain one. The length test matters for a lone "-",
        // which trims to nothing, and All is true for an empty sequence.
        bool digits = text.TrimStart('-', '+').Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit);
        result.AddError(digits
            ? $"{name} must be a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'"
            : $"{name} must be a whole number, not '{text}'");
        // This null is not mistaken for an option left out, because the error added above makes
        // Parse stop before Read runs.
        return null;
    }
}
