/*
 * Checks Progress over a real key-value store in a temporary folder, in two ways. A table of named
 * operations runs each case on a fresh copy of the golden file and compares the value read
 * afterwards and the warnings logged. A property test writes random values under a random choice
 * of known keys, boots the game scene on them and plays one level through to the next. The Do
 * helpers turn "act, then read" into a single expression for the operation switch.
 */
using CsCheck;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Tests.Progression;

/// <summary>
/// The owner of saved progress over the committed golden file (hand-edited values a game cannot reach among
/// good ones), and any values at all in a file with a right checksum.
/// </summary>
public sealed class ProgressTests
{
    /// <summary>
    /// Car is at 3 in the golden file, so seven raises reach this cap exactly and nine overrun it
    /// by two.
    /// </summary>
    private const int TopLevel = 10;

    /// <summary>
    /// Works on a copy, so writes never touch the committed file. Store and Progress report to the
    /// same captured log, so a warning from either is seen. The caller disposes the store and the
    /// folder.
    /// </summary>
    private static (Progress Progress, KeyValueStore Store, CapturedLog Log, TempDir Dir) OpenGolden()
    {
        var dir = new TempDir();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Progression", "Golden", KeyValueStore.FileName), Path.Combine(dir.Path, KeyValueStore.FileName));
        var log = new CapturedLog();
        var store = KeyValueStore.Open(dir.Path, new DebugLog(log));
        return (new Progress(store, new DebugLog(log)) { TopShapeLevel = TopLevel }, store, log, dir);
    }

    /// <summary>
    /// An operation is split at spaces into a name, then an amount or a Shape, then a repeat count.
    /// The file's balance is 1234, so adding 66 gives 1300, and adding int.MaxValue must end at
    /// MaxBalance, not wrap to a negative number.
    /// </summary>
    public static TheoryData<string, int, string?> GoldenOperations => new()
    {
        // operation, value read after it, the key named by a warning (null: no warning)
        { "Balance", 1234, null },
        { "AddToBalance 66", 1300, null },
        { "AddToBalance 2147483647", Progress.MaxBalance, null },
        { "AddToBalance -50", 1234, null },
        { "TrySpend 234", 1000, null },
        { "TrySpend 1235", 1234, null },
        { "TrySpend 1234", 0, null }, // the whole balance can be spent
        { "TrySpend -1", 1234, null },
        { "LevelNo", 17, null },
        { "CompleteLevel", 18, null },
        { "CompleteLevel stored", 18, null },
        { "ShapeLevel Car", 3, null },
        { "RaiseShapeLevel Car", 4, null },
        { "RaiseShapeLevel Car 7", TopLevel, null }, // up to the top level
        { "RaiseShapeLevel Car 9", TopLevel, null }, // and no further
        { "ShapeLevel MonsterTruck", 0, "ShapeMonsterTruck" },
        { "ShapeLevel Helicopter", 0, null },
        { "UnlockedShapesCount", 12, "UnlockedShapesCount" },
        { "TotalUnlockParts", 3, null },
        { "UnlockedParts", 0, null },
        { "Sounds", 1, null },
        { "ToggleSounds", 0, null },
        { "Music", 0, null },
        { "ToggleMusic", 1, null },
        { "RateUsFollowed", 0, null },
        { "Sessions", 0, null },
        { "CountSession", 1, null },
        { "WriteFirstRunDefaults", 1234, null }, // "FirstTime" is 1: nothing is reset
    };

    [Theory]
    [MemberData(nameof(GoldenOperations))]
    public void Operations_on_the_golden_file(string operation, int expected, string? warnedKey)
    {
        var (p, store, log, dir) = OpenGolden();
        // Using variables are disposed in reverse order, so the store declared next is closed
        // before its folder is deleted.
        using var _ = dir;
        using var __ = store;
        string[] words = operation.Split(' ');
        // Arguments are parsed in local functions, only when an operation asks for them: "Balance"
        // has a single word, and reading words[1] for it would throw.
        int Arg() => int.Parse(words[1]);
        Shape ShapeArg() => Enum.Parse<Shape>(words[1]);
        // The guarded CompleteLevel arm has to stand before the plain one, or it would never be
        // reached. It reads the level through a second Progress on the same store, so 18 must have
        // been written there and not just kept in the first object.
        int result = words[0] switch
        {
            "Balance" => p.Balance,
            "AddToBalance" => Do(() => p.AddToBalance(Arg()), () => p.Balance),
            "TrySpend" => Do(() => p.TrySpend(Arg()), () => p.Balance),
            "LevelNo" => p.LevelNo,
            "CompleteLevel" when words.Length > 1 => Do(() => p.CompleteLevel(p.LevelNo), () => new Progress(store, new DebugLog()).LevelNo),
            "CompleteLevel" => p.CompleteLevel(p.LevelNo),
            "ShapeLevel" => p.ShapeLevel(ShapeArg()),
            "RaiseShapeLevel" => Do(() =>
            {
                // A third word gives the number of raises; without one the shape is raised once.
                for (int i = words.Length > 2 ? int.Parse(words[2]) : 1; i > 0; i--) p.RaiseShapeLevel(ShapeArg());
            }, () => p.ShapeLevel(ShapeArg())),
            "UnlockedShapesCount" => p.UnlockedShapesCount,
            "TotalUnlockParts" => p.TotalUnlockParts,
            "UnlockedParts" => p.UnlockedParts,
            "Sounds" => p.Sounds,
            "ToggleSounds" => Do(p.ToggleSounds, () => p.Sounds),
            "Music" => p.Music,
            "ToggleMusic" => Do(p.ToggleMusic, () => p.Music),
            "RateUsFollowed" => p.RateUsFollowed ? 1 : 0,
            "Sessions" => p.Sessions,
            "CountSession" => Do(p.CountSession, () => p.Sessions),
            "WriteFirstRunDefaults" => Do(() => p.WriteFirstRunDefaults(), () => p.Balance),
            _ => throw new ArgumentException(operation),
        };
        Assert.Equal(expected, result);

        var warnings = log.Texts(LogLevel.Warning).ToList();
        if (warnedKey is null) Assert.Empty(warnings);
        else
        {
            // One warning naming the key and the value found; the value is corrected in the store, the others kept.
            Assert.Single(warnings, w => w.Contains($"\"{warnedKey}\"", StringComparison.Ordinal));
            // ReadInt goes round Progress, so a value clamped only while being read would fail
            // here. The balance of 1234 shows that the correction left its neighbour alone.
            Assert.Equal(expected, store.ReadInt(warnedKey));
            Assert.Equal(1234, store.ReadInt("Milkshake"));
        }
    }

    [Fact]
    public void A_corrected_value_is_warned_about_once_and_saved_in_its_range()
    {
        var (p, store, log, dir) = OpenGolden();
        using var _ = dir;
        for (int i = 0; i < 3; i++) Assert.Equal(12, p.UnlockedShapesCount);
        Assert.Single(log.Texts(LogLevel.Warning));
        // Closed before the folder is opened again, so the second store can only show what reached
        // the file.
        store.Dispose();

        using var again = KeyValueStore.Open(dir.Path, new DebugLog());
        Assert.Equal(12, again.ReadInt("UnlockedShapesCount"));
        Assert.Equal(17, again.ReadInt("LevelNo"));
    }

    /// <summary>
    /// Positions matter: the generator below pairs key i with flag i and value i. Shape keys come
    /// from the enum, so a new shape joins without an edit here.
    /// </summary>
    private static readonly string[] KnownKeys =
    [
        "FirstTime", "Milkshake", "Sounds", "Music", "LevelNo", "UnlockedShapesCount", "TotalUnlockParts", "UnlockedParts",
        "RateUsShown", "Sessions", "InterstitialAdCount", "RewardedAdCount", "iADWatched",
        .. Enum.GetNames<Shape>().Select(n => "Shape" + n),
    ];

    /// <summary>
    /// Mixes random ints with chosen edge values, since a random int would hardly ever hit 0 or 12,
    /// the number to which the golden file's shape count is corrected.
    /// </summary>
    private static readonly Gen<int> AnyValue = Gen.OneOf(
        Gen.Int, Gen.OneOf(new[] { int.MinValue, int.MaxValue, -1, 0, 1, 2, 3, 11, 12, 13, 999_999_999 }.Select(Gen.Const).ToArray()));

    /// <summary>
    /// The flags decide which keys are written at all, so missing keys are covered as well as odd
    /// values.
    /// </summary>
    private static readonly Gen<Dictionary<string, int>> AnyProgress =
        Gen.Select(Gen.Bool.Array[KnownKeys.Length], AnyValue.Array[KnownKeys.Length], (present, values) =>
        {
            var d = new Dictionary<string, int>();
            for (int i = 0; i < KnownKeys.Length; i++) if (present[i]) d[KnownKeys[i]] = values[i];
            return d;
        });

    [Fact]
    public void Any_known_keys_with_any_values_load_and_a_level_plays_to_its_end_with_a_balance_never_negative()
    {
        AnyProgress.Sample(values =>
        {
            using var dir = new TempDir();
            // The writer's block ends before the scene opens the same folder, so the scene loads
            // from a closed store. Its log is separate from the one checked at the end.
            using (var writer = KeyValueStore.Open(dir.Path, new DebugLog()))
                foreach (var (key, value) in values) writer.WriteInt(key, value);

            var log = new CapturedLog();
            using var game = new GameSceneFixture(KeyValueStore.Open(dir.Path, new DebugLog(log)), log: log);
            var gc = game.Controller;
            var progress = Progress.Of(game.Host.Engine);
            // Taken from the controller after loading, because the written LevelNo may lie outside
            // the range; the level expected at the end is counted from this one.
            int levelBefore = gc.levelNo;
            Assert.InRange(levelBefore, 0, Progress.MaxLevelNo);

            game.StartRace();
            game.CrossLine();
            // A finish leads either straight to the win panel or first to the unlock screen, so
            // any of the three controls ends the wait.
            Assert.True(game.Host.RunUntil(() => gc.LevelWinPanel.ActiveSelf || gc.continueBtn.ActiveInHierarchy || gc.claimBtn.ActiveInHierarchy, 600),
                "nothing came after the finish");
            // What the unlock screen's continue and claim controls do (a rate-us popup may lie over them).
            if (!gc.LevelWinPanel.ActiveSelf) gc.ShowLevelCompleteDelay();
            Assert.True(game.Host.RunUntil(() => game.Host.Find(ControlNames.NoThanks)!.ActiveSelf, 400), "no reward choice");
            gc.ContinueWithNoDouble();
            Assert.True(game.Host.RunUntil(() => gc.TapToStartButton.ActiveSelf && !gc.loadingScreen.ActiveSelf, 600), "the next level did not come");

            // At MaxLevelNo the level stays where it is instead of going one further.
            Assert.Equal(Math.Min(levelBefore + 1, Progress.MaxLevelNo), gc.levelNo);
            Assert.InRange(progress.Balance, 0, Progress.MaxBalance);
            Assert.DoesNotContain('-', gc.shakeCountText.Text);
            Assert.Empty(log.Texts(LogLevel.Error));
        }, iter: 25, threads: 1);
    }

    private static int Do(Action action, Func<int> read)
    {
        action();
        return read();
    }

    /// <summary>
    /// Takes actions that answer with a bool. The answer is dropped, so a case is judged by the
    /// value read afterwards.
    /// </summary>
    private static int Do(Func<bool> action, Func<int> read)
    {
        action();
        return read();
    }

    /// <summary>A folder of its own for one case.</summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("progress-").FullName;

        public void Dispose()
        {
            // A folder that is still in use is left behind rather than failing a finished test;
            // exceptions other than IOException still get through.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
