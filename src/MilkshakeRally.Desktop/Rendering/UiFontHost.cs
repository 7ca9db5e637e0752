namespace MilkshakeRally.Desktop.Rendering;

/// <summary>The kinds of machine the UI font is looked up on.</summary>
internal enum UiFontHost
{
    Linux,
    Windows,
    MacOS,
}
