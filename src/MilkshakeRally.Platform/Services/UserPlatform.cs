namespace MilkshakeRally.Platform.Services;

/// <summary>Which set of user-folder rules applies. Every Unix other than macOS follows the XDG rules.</summary>
public enum UserPlatform
{
    Linux,
    Windows,
    MacOS,
}
