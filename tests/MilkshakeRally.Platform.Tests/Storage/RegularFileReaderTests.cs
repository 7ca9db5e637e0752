/*
 * Checks that the reader returns whole regular files up to a size limit, reports absent names as
 * missing, and rejects everything else with a reason. Each test puts something under a name in a
 * temporary folder and compares the outcome, the bytes or the problem text. Special files are read
 * under a time limit, so that a blocked read fails the test instead of stopping the run.
 */
using System.Text;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

public sealed class RegularFileReaderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_regular_file_and_a_link_to_one_are_read_whole_and_an_absent_name_is_missing()
    {
        byte[] text = Encoding.UTF8.GetBytes(new string('x', 200_000)); // more than one read's worth
        File.WriteAllBytes(_dir.File("a"), text);
        File.CreateSymbolicLink(_dir.File("link"), _dir.File("a"));

        Assert.Equal(FileReadOutcome.Read, RegularFileReader.TryRead(_dir.File("a"), 1 << 20, out var data, out _));
        Assert.Equal(text, data);
        Assert.Equal(FileReadOutcome.Read, RegularFileReader.TryRead(_dir.File("link"), 1 << 20, out data, out _));
        Assert.Equal(text, data);
        Assert.Equal(FileReadOutcome.Missing, RegularFileReader.TryRead(_dir.File("none"), 1 << 20, out data, out _));
        // A missing parent folder counts the same as a missing file. This call discards its data,
        // so the check below looks at the result of the call before it.
        Assert.Equal(FileReadOutcome.Missing, RegularFileReader.TryRead(_dir.File("no-folder/none"), 1 << 20, out _, out _));
        Assert.Empty(data);
    }

    /// <summary>
    /// The sizes sit on the limit and one byte above it; an empty file counts as read, not as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(100, 0, FileReadOutcome.Read)]
    [InlineData(100, 100, FileReadOutcome.Read)]
    [InlineData(100, 101, FileReadOutcome.Rejected)]
    [InlineData(100_000, 100_000, FileReadOutcome.Read)] // past the first read buffer: the last byte must not be cut
    [InlineData(100_000, 100_001, FileReadOutcome.Rejected)]
    public void The_limit_is_inclusive(int limit, int bytes, FileReadOutcome expected)
    {
        var content = new byte[bytes];
        // Seeded with the size, so the content is the same on each run, and varied enough to show
        // a lost or misplaced byte.
        new Random(bytes).NextBytes(content);
        File.WriteAllBytes(_dir.File("f"), content);
        Assert.Equal(expected, RegularFileReader.TryRead(_dir.File("f"), limit, out var data, out string problem));
        if (expected == FileReadOutcome.Read) Assert.Equal(content, data);
        else Assert.Contains("too large", problem);
    }

    public static TheoryData<string, string> Specials() => new()
    {
        { NonRegularFiles.Fifo, "a FIFO" },
        { NonRegularFiles.DevZero, "a character device" },
        { NonRegularFiles.Folder, "a folder" },
        { NonRegularFiles.DanglingLink, "does not exist" },
        { NonRegularFiles.Oversized, "too large" },
    };

    [Theory]
    [MemberData(nameof(Specials))]
    public void Anything_but_a_regular_file_is_rejected_at_once_and_named(string kind, string problemPart)
    {
        // On other systems the test ends here and passes without checking anything.
        if (!NonRegularFiles.Supported) return;
        string path = _dir.File("progress.json");
        NonRegularFiles.Make(kind, path);

        // The tuple is built from left to right, so p is already set by the read when it is taken
        // as the second item.
        var (outcome, problem) = NonRegularFiles.WithinSeconds(() =>
            (RegularFileReader.TryRead(path, RegularFileReader.DefaultMaxBytes, out _, out string p), p));

        Assert.Equal(FileReadOutcome.Rejected, outcome);
        Assert.Contains(problemPart, problem);
    }
}
