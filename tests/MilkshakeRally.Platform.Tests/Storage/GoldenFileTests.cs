using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>
/// A progress file written by hand, its crc32 computed outside this code (python3's zlib.crc32 and gzip's
/// trailer agree: 2c27d585 over the compact, key-sorted values). If the checksummed text ever changes,
/// every save on players' disks would load as damaged: this file fails first.
/// </summary>
public sealed class GoldenFileTests
{
    [Fact]
    public void The_committed_progress_file_loads_as_it_is()
    {
        using var dir = new TempFolder();
        string golden = Path.Combine(AppContext.BaseDirectory, "Storage", "Golden", KeyValueStore.FileName);
        File.Copy(golden, dir.File(KeyValueStore.FileName));
        var log = new CapturedLog();

        using var store = KeyValueStore.Open(dir.Path, new DebugLog(log));

        Assert.Empty(log.Lines);
        Assert.Equal(10, store.Keys.Count);
        Assert.Equal(1234, store.ReadInt("Milkshake"));
        Assert.Equal(17, store.ReadInt("LevelNo"));
        Assert.Equal(-5, store.ReadInt("ShapeMonsterTruck"));
        Assert.Equal(int.MaxValue, store.ReadInt("UnlockedShapesCount"));
        Assert.Equal(0, store.ReadInt("Music", -1));
    }
}
