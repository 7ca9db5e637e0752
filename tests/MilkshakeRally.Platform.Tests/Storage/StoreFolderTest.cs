using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>
/// A store in a fresh temporary folder, opened at a fixed moment so a damaged file is kept aside under a
/// known name, with its log captured.
/// </summary>
public abstract class StoreFolderTest : IDisposable
{
    protected static readonly DateTime LoadTime = new(2025, 3, 4, 5, 6, 7);
    protected const string KeptName = "progress.json.corrupt-20250304-050607";

    private protected readonly TempFolder _dir = new();
    private protected readonly CapturedLog _log = new();

    public void Dispose()
    {
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    protected string MainFile => _dir.File(KeyValueStore.FileName);

    private protected KeyValueStore Open(IStoreFiles? files = null) =>
        KeyValueStore.Open(_dir.Path, new DebugLog(_log), () => LoadTime, files ?? StoreFiles.Instance);

    protected IEnumerable<string> Warnings => _log.Texts(LogLevel.Warning);
}
