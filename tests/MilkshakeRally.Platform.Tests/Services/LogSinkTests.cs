/*
 * Checks the conversion of rich-text tags, the console sink's streams, levels and colours, and the
 * file sink's line format, appending, rotation and recovery after failed writes. Console tests
 * write into StringWriters, and file tests work in a temporary folder of their own. FileLogSink
 * takes its clock, size limit, error writer and stream opener as arguments. That lets one test fix
 * the time and another put FullDisk between the sink and the real file.
 */
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Tests.Storage;

namespace MilkshakeRally.Platform.Tests.Services;

public sealed class LogSinkTests
{
    private const string Esc = "\u001b";

    /// <summary>
    /// Codes are written only when text follows, so closing colour and bold together gives one
    /// reset before "c". Closing an inner tag resets everything and sets the outer style again:
    /// red, bold, reset, red. #FF8000 becomes 255;128;0, and the last two of eight digits are
    /// dropped. An unknown colour name adds no code, but its tags are removed and still pair up, so
    /// "c" stays red. Stray closing tags vanish, while &lt;i&gt; and the malformed #12 remain as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text", "plain text")]
    [InlineData("<b><color=green>QZL >> ad loaded</color></b>", "QZL >> ad loaded", Esc + "[1m" + Esc + "[32mQZL >> ad loaded" + Esc + "[0m")]
    [InlineData("a <color=#FF8000>b</color> c", "a b c", "a " + Esc + "[38;2;255;128;0mb" + Esc + "[0m c")]
    [InlineData("<color=\"red\">x</color>", "x", Esc + "[31mx" + Esc + "[0m")]
    [InlineData("<color=#ff000080>x</color>", "x", Esc + "[38;2;255;0;0mx" + Esc + "[0m")]
    [InlineData("<color=red>open", "open", Esc + "[31mopen" + Esc + "[0m")]
    [InlineData("<color=red>a<color=plaid>b</color>c</color>", "abc", Esc + "[31mabc" + Esc + "[0m")]
    [InlineData("<b>a<color=blue>b</color></b>c", "abc", Esc + "[1ma" + Esc + "[34mb" + Esc + "[0mc")]
    [InlineData("<color=red>a<b>b</b>c</color>", "abc", Esc + "[31ma" + Esc + "[1mb" + Esc + "[0m" + Esc + "[31mc" + Esc + "[0m")]
    [InlineData("</b></color><b></b>x", "x", "x")]
    [InlineData("1 < 2 and <i>x</i> <color=#12>", "1 < 2 and <i>x</i> <color=#12>", "1 < 2 and <i>x</i> <color=#12>")]
    public void Rich_text_becomes_ansi_colour_or_plain_text(string text, string plain, string ansi)
    {
        Assert.Equal(plain, RichText.ToPlain(text));
        Assert.Equal(ansi, RichText.ToAnsi(text));
    }

    [Fact]
    public void The_console_sends_warnings_and_errors_to_stderr_with_a_prefix()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // With colour off the tags are removed, not printed. Info lines go to the output without a
        // prefix.
        var sink = new ConsoleLogSink(output, errors, colourOutput: false, colourErrors: false);

        sink.Write(LogLevel.Info, "<b><color=green>QZL >> ready</color></b>");
        sink.Write(LogLevel.Warning, "disk full");
        sink.Write(LogLevel.Error, "<color=red>QZL >> failed</color>");

        Assert.Equal("QZL >> ready" + Environment.NewLine, output.ToString());
        Assert.Equal($"warning: disk full{Environment.NewLine}error: QZL >> failed{Environment.NewLine}", errors.ToString());
    }

    /// <summary>
    /// The minimum is inclusive: Warning still shows warnings. The line ending is set to "|" so
    /// that a row can give several lines as one string.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, "", "warning: w|error: e|")]
    [InlineData(LogLevel.Info, "i|", "warning: w|error: e|")]
    [InlineData(LogLevel.Error, "", "error: e|")]
    public void The_console_leaves_lines_below_its_level_to_the_log_file(LogLevel minimum, string shownOut, string shownErr)
    {
        var output = new StringWriter { NewLine = "|" };
        var errors = new StringWriter { NewLine = "|" };
        var sink = new ConsoleLogSink(output, errors, false, false, minimum);
        sink.Write(LogLevel.Info, "i");
        sink.Write(LogLevel.Warning, "w");
        sink.Write(LogLevel.Error, "e");
        Assert.Equal((shownOut, shownErr), (output.ToString(), errors.ToString()));
        // Without arguments the sink starts at Warning, so Info lines do not reach the console by
        // default.
        Assert.Equal(LogLevel.Warning, new ConsoleLogSink().Minimum);
    }

    [Theory]
    [InlineData(NonRegularFiles.Fifo)]
    [InlineData(NonRegularFiles.DevZero)]
    [InlineData(NonRegularFiles.Folder)]
    public void A_log_txt_that_is_not_a_regular_file_is_refused_at_once_never_waited_on(string kind)
    {
        // Where such files cannot be made, the case passes without checking anything.
        if (!NonRegularFiles.Supported) return;
        using var dir = new TempFolder();
        NonRegularFiles.Make(kind, dir.File(FileLogSink.FileName));
        // Opening a FIFO can block until the other end is opened, hence the WithinSeconds wrapper.
        // If the constructor did succeed, the sink is disposed and the null exception fails the
        // assertion below.
        var e = NonRegularFiles.WithinSeconds(() => Record.Exception(() => new FileLogSink(dir.Path).Dispose()));
        Assert.IsAssignableFrom<IOException>(e);
    }

    [Fact]
    public void A_log_file_that_fails_says_so_once_on_standard_error_and_the_next_line_opens_it_again()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();
        // The stream reads this through a closure on each write, so changing it affects a file
        // that is already open.
        bool full = false;
        // The inner stream is unbuffered and shared, so each line is in the file at once and can
        // be read while the sink is still open.
        using var sink = new FileLogSink(dir.Path, null, FileLogSink.DefaultMaxBytes, 3, errors,
            path => new FullDisk(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), () => full));
        var log = new DebugLog(sink);

        log.Info("before");
        full = true;
        log.Warning("lost 1");
        log.Error("lost 2");
        full = false;
        log.Info("after");

        string said = errors.ToString();
        Assert.Contains("cannot be written", said);
        // Two lines were lost but only the first failure is reported; the second adds nothing to
        // the error stream.
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        string[] lines = File.ReadAllLines(dir.File(FileLogSink.FileName));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO  before", lines[0]);
        // The first write that succeeds again puts a line with the number of lost lines before its
        // own, so a reader of the file sees the gap.
        Assert.Contains("2 line(s) are missing", lines[1]);
        Assert.EndsWith("INFO  after", lines[2]);
    }

    [Fact]
    public void Two_logs_on_one_file_append_and_keep_each_others_lines()
    {
        using var dir = new TempFolder();
        // Both sinks hold the file open and write in turn. All 20 lines survive only if each write
        // goes to the current end of the file; separate offsets would overwrite the other's lines.
        using var first = new FileLogSink(dir.Path);
        using var second = new FileLogSink(dir.Path);
        for (int i = 0; i < 10; i++)
        {
            first.Write(LogLevel.Info, $"first {i}");
            second.Write(LogLevel.Info, $"second {i}");
        }
        string[] lines = File.ReadAllLines(dir.File(FileLogSink.FileName));
        Assert.Equal(20, lines.Length);
        Assert.Equal(10, lines.Count(l => l.Contains("first ", StringComparison.Ordinal)));
    }

    /// <summary>A file on a disk that fills up: every write fails while <paramref name="isFull"/> says so.</summary>
    private sealed class FullDisk(Stream inner, Func<bool> isFull) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        /// <summary>
        /// Length and Position come from the inner file, so the size can still be asked although
        /// seeking and truncating are refused.
        /// </summary>
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before anything is passed on, so a failed write leaves no part of a line in
            // the file.
            if (isFull()) throw new IOException("No space left on device");
            inner.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream; without this the file would stay open after the
            // sink lets go of the wrapper.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void On_a_terminal_the_console_shows_colours()
    {
        var output = new StringWriter();
        // Both streams share one writer. The red of the error line comes from its level, since its
        // text has no tags.
        var sink = new ConsoleLogSink(output, output, colourOutput: true, colourErrors: true);
        sink.Write(LogLevel.Info, "<color=green>go</color>");
        sink.Write(LogLevel.Error, "stop");
        Assert.Contains(Esc + "[32mgo", output.ToString());
        Assert.Contains(Esc + "[31merror: ", output.ToString());
    }

    [Fact]
    public void The_log_file_keeps_lines_as_plain_text_and_rotates_keeping_three_old_files()
    {
        using var dir = new TempFolder();
        var time = new DateTime(2025, 6, 7, 8, 9, 10, 123);
        string line = new('x', 60);

        using (var sink = new FileLogSink(dir.Path, () => time, maxBytes: 200, keptFiles: 3))
        {
            // 94 bytes a line: two fit in a file.
            for (int i = 0; i < 20; i++) sink.Write(LogLevel.Info, $"{i:00} {line}");
            sink.Write(LogLevel.Warning, "<b><color=green>kept as plain text</color></b> <i>as written</i>");
        }

        Assert.Equal(["log.1.txt", "log.2.txt", "log.3.txt", "log.txt"],
                     Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The limit holds for the old files as well as the current one, and none is left empty.
        foreach (var file in Directory.GetFiles(dir.Path)) Assert.InRange(new FileInfo(file).Length, 1, 200);
        Assert.Equal("2025-06-07 08:09:10.123 WARN  kept as plain text <i>as written</i>\n",
                     File.ReadAllText(dir.File("log.txt")));
        // Two lines make 188 bytes and a third would pass 200, so 20 lines fill ten files and the
        // warning starts another. That leaves 18 and 19 in log.1, 16 and 17 in log.2, 14 and 15 in
        // log.3; older files are gone.
        Assert.Equal($"2025-06-07 08:09:10.123 INFO  18 {line}\n2025-06-07 08:09:10.123 INFO  19 {line}\n",
                     File.ReadAllText(dir.File("log.1.txt")));
        Assert.StartsWith("2025-06-07 08:09:10.123 INFO  14 ", File.ReadAllText(dir.File("log.3.txt")));
    }

    [Fact]
    public void The_log_file_appends_across_launches()
    {
        using var dir = new TempFolder();
        // The first sink is disposed before the second opens the same file, as between two
        // launches.
        using (var first = new FileLogSink(dir.Path)) first.Write(LogLevel.Info, "first launch");
        using (var second = new FileLogSink(dir.Path)) second.Write(LogLevel.Error, "second launch");

        string[] lines = File.ReadAllLines(dir.File(FileLogSink.FileName));
        Assert.Equal(2, lines.Length);
        // Level names are padded to five characters, so INFO is followed by two spaces and ERROR
        // by one.
        Assert.EndsWith("INFO  first launch", lines[0]);
        Assert.EndsWith("ERROR second launch", lines[1]);
    }
}
