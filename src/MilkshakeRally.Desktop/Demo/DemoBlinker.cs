/*
 * Flips an emission keyword on materials rather than on objects, so one timer call changes
 * whatever is drawn with those materials.
 */
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Demo;

/// <summary>Switches the emission of two shared material groups in turn, like the game's decorated trees.</summary>
internal sealed class DemoBlinker : Component
{
    public Material[] First = Array.Empty<Material>();
    public Material[] Second = Array.Empty<Material>();
    public float Period = 0.5f;

    private bool _firstLit;

    /// <summary>
    /// Period is passed by value here, so changing it later does not alter the running timer.
    /// </summary>
    protected override void OnFirstFrame() => CallRepeating(nameof(Blink), 0f, Period);

    public void Blink()
    {
        // The flag starts false, so the first call lights First and darkens Second.
        _firstLit = !_firstLit;
        foreach (var m in First) Set(m, _firstLit);
        foreach (var m in Second) Set(m, !_firstLit);
    }

    private static void Set(Material m, bool on)
    {
        if (on) m.EnableKeyword(Material.EmissionKeyword);
        else m.DisableKeyword(Material.EmissionKeyword);
    }
}
