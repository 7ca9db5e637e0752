using MilkshakeRally.Game.Content.Art;

namespace MilkshakeRally.Desktop.Packaging;

/// <summary>
/// The game's icon in the containers of the other systems, painted at every size they hold:
/// milkshake-rally.ico (the Windows executable's icon) and milkshake-rally.icns (the macOS app bundle's).
/// </summary>
internal static class PlatformIcons
{
    public const string IcoName = "milkshake-rally.ico";
    public const string IcnsName = "milkshake-rally.icns";

    /// <summary>Writes both files into <paramref name="folder"/>; returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var png = new Dictionary<int, byte[]>();
        byte[] At(int size) => png.TryGetValue(size, out var p) ? p : png[size] = IconPng.Encode(GameIcon.Paint(size));

        var ico = Path.Combine(folder, IcoName);
        File.WriteAllBytes(ico, IcoFile.Write(IcoFile.Sizes.Select(s => (s, At(s))).ToList()));
        var icns = Path.Combine(folder, IcnsName);
        File.WriteAllBytes(icns, IcnsFile.Write(IcnsFile.Types.Select(t => t.Size).Distinct().ToDictionary(s => s, At)));
        return [ico, icns];
    }
}
