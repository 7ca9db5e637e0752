using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>
/// The real file system with scripted trouble: one operation can fail as a full disk or a read-only folder
/// would (a failed write leaves half its data behind), or the process can "die" right after one operation
/// has completed. A step is named by its operation ("WriteDurably") or by its operation and file name
/// ("WriteDurably progress.json.bak.tmp").
/// </summary>
internal sealed class ScriptedFiles : IStoreFiles
{
    public const string Lock = nameof(IStoreFiles.OpenLock);
    public const string Read = nameof(IStoreFiles.Read);
    public const string Write = nameof(IStoreFiles.WriteDurably);
    public const string Replace = nameof(IStoreFiles.Replace);
    public const string Move = nameof(IStoreFiles.MoveAside);

    public static readonly IOException DiskFull = new("No space left on device", 28);
    public static readonly IOException ReadOnly = new("Read-only file system", 30);

    /// <summary>Steps that throw <see cref="Failure"/> instead of completing.</summary>
    public HashSet<string> FailOn { get; } = new(StringComparer.Ordinal);

    public Exception Failure { get; set; } = DiskFull;

    /// <summary>Right after this step completes, <see cref="Crash"/> is thrown: nothing after it runs.</summary>
    public string? CrashAfter { get; set; }

    /// <summary>Every step taken, in order ("Replace progress.json.tmp").</summary>
    public List<string> Steps { get; } = new();

    /// <summary>Makes the folder behave as a read-only or full one: no lock file, no writes, no renames.</summary>
    public ScriptedFiles Unwritable(Exception failure)
    {
        Failure = failure;
        FailOn.UnionWith([Lock, Write, Replace, Move, nameof(IStoreFiles.Delete)]);
        return this;
    }

    public int Count(string step) => Steps.Count(s => s == step || s.StartsWith(step + " ", StringComparison.Ordinal));

    public void CreateFolder(string folder) => StoreFiles.Instance.CreateFolder(folder);

    public IDisposable OpenLock(string path, bool writable)
    {
        // Only taking the lock for writing fails: a read-only folder can still be locked for reading.
        if (writable) Before(Lock, path);
        return StoreFiles.Instance.OpenLock(path, writable);
    }

    public bool Exists(string path) => StoreFiles.Instance.Exists(path);

    public string? InTheWay(string path) => StoreFiles.Instance.InTheWay(path);

    FileReadOutcome IStoreFiles.Read(string path, out byte[] data, out string problem)
    {
        Before(Read, path);
        return StoreFiles.Instance.Read(path, out data, out problem);
    }

    public void WriteDurably(string path, byte[] data)
    {
        string step = Step(Write, path);
        if (Fails(step))
        {
            File.WriteAllBytes(path, data[..(data.Length / 2)]);
            throw Failure;
        }
        StoreFiles.Instance.WriteDurably(path, data);
        After(step);
    }

    void IStoreFiles.Replace(string from, string to)
    {
        Before(Replace, from);
        StoreFiles.Instance.Replace(from, to);
        After(Step(Replace, from));
    }

    public void MoveAside(string from, string to)
    {
        Before(Move, from);
        StoreFiles.Instance.MoveAside(from, to);
    }

    public void Delete(string path)
    {
        // Cleaning up is never what fails in these scripts, but it is recorded.
        Steps.Add(Step(nameof(IStoreFiles.Delete), path));
        StoreFiles.Instance.Delete(path);
    }

    private static string Step(string operation, string path) => $"{operation} {Path.GetFileName(path)}";

    private bool Fails(string step)
    {
        Steps.Add(step);
        return FailOn.Contains(step) || FailOn.Contains(step[..step.IndexOf(' ')]);
    }

    private void Before(string operation, string path)
    {
        if (Fails(Step(operation, path))) throw Failure;
    }

    private void After(string step)
    {
        if (CrashAfter == step || CrashAfter == step[..step.IndexOf(' ')]) throw new Crash();
    }

    /// <summary>The process ended here.</summary>
    public sealed class Crash : Exception;
}
