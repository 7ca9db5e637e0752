namespace MilkshakeRally.Platform.Storage;

/// <summary>Short, true words for why a file operation failed, for the player's notices and the log.</summary>
public static class StorageProblem
{
    // .NET carries the raw errno in HResult on Unix, the Win32 error as an HRESULT on Windows.
    private const int UnixEagainLinux = 11;
    private const int UnixEagainMac = 35;
    private const int UnixEacces = 13;
    private const int UnixEnospc = 28;
    private const int UnixErofs = 30;
    private const int UnixEdquotLinux = 122;
    private const int UnixEdquotMac = 69;
    private const int WinSharingViolation = unchecked((int)0x80070020);
    private const int WinLockViolation = unchecked((int)0x80070021);
    private const int WinDiskFull = unchecked((int)0x80070070);
    private const int WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinWriteProtect = unchecked((int)0x80070013);

    /// <summary>True when the file is held by another open with an exclusive share (our folder lock).</summary>
    public static bool IsSharingViolation(Exception e) =>
        e.GetType() == typeof(IOException)
        && (OperatingSystem.IsWindows()
            ? e.HResult is WinSharingViolation or WinLockViolation
            : e.HResult is UnixEagainLinux or UnixEagainMac);

    /// <summary>"the disk is full", "the folder is read-only", … or the system's own message, without the path.</summary>
    public static string Describe(Exception e)
    {
        if (e is UnauthorizedAccessException) return "access is denied";
        if (e is PathTooLongException) return "the folder's name is too long for the system";
        switch (e.HResult)
        {
            case UnixEnospc or WinDiskFull or WinHandleDiskFull: return "the disk is full";
            case UnixErofs or WinWriteProtect: return "the folder is read-only";
            case UnixEacces: return "access is denied";
            case UnixEdquotLinux or UnixEdquotMac when !OperatingSystem.IsWindows(): return "the disk quota is used up";
        }
        // .NET appends " : '<path>'" to the system's text on Unix; the notice names the folder itself.
        string text = e.Message;
        int path = text.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0) text = text[..path];
        text = text.Trim().TrimEnd('.');
        return text.Length > 0 && char.IsUpper(text[0]) && (text.Length == 1 || !char.IsUpper(text[1]))
            ? char.ToLowerInvariant(text[0]) + text[1..]
            : text;
    }
}
