using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>
/// The real file system with scripted trouble: one operation can fail as a full disk would (a write leaves
/// half its data behind), or the process can "die" right after one operation has completed.
/// </summary>
internal sealed class ScriptedFiles : IStoreFiles
{
    public const string Write = nameof(IStoreFiles.WriteDurably);
    public const string Copy = nameof(IStoreFiles.Copy);
    public const string Replace = nameof(IStoreFiles.Replace);

    /// <summary>This operation throws <see cref="Failure"/> instead of completing.</summary>
    public string? FailOn { get; set; }

    public Exception Failure { get; set; } = new IOException("No space left on device");

    /// <summary>Right after this operation completes, <see cref="Crash"/> is thrown: nothing after it runs.</summary>
    public string? CrashAfter { get; set; }

    public bool Exists(string path) => StoreFiles.Instance.Exists(path);

    public byte[] ReadAll(string path) => StoreFiles.Instance.ReadAll(path);

    public void WriteDurably(string path, byte[] data)
    {
        if (FailOn == Write)
        {
            File.WriteAllBytes(path, data[..(data.Length / 2)]);
            throw Failure;
        }
        StoreFiles.Instance.WriteDurably(path, data);
        After(Write);
    }

    void IStoreFiles.Copy(string from, string to)
    {
        if (FailOn == Copy) throw Failure;
        StoreFiles.Instance.Copy(from, to);
        After(Copy);
    }

    void IStoreFiles.Replace(string from, string to)
    {
        if (FailOn == Replace) throw Failure;
        StoreFiles.Instance.Replace(from, to);
        After(Replace);
    }

    public void MoveAside(string from, string to) => StoreFiles.Instance.MoveAside(from, to);

    private void After(string operation)
    {
        if (CrashAfter == operation) throw new Crash();
    }

    /// <summary>The process ended here.</summary>
    public sealed class Crash : Exception;
}
