/*
 * Two repeating calls, started on the first frame, toggle the emission keyword on the materials;
 * each flips its own flag, so lights and gold keep separate rhythms.
 */
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>A decoration whose two groups of lights glow in turn and whose gold trim blinks.</summary>
public sealed class ChristmasTree : Component
{
    private const string Emission = "_EMISSION";

    /// <summary>The gold trim's period is the lights' period plus this.</summary>
    private const float GoldExtraSeconds = 0.5f;

    public float intitialTime = 1;
    public Material[] firstSet;
    public Material[] secondSet;
    public Material gold;
    /// <summary>
    /// True while the second set glows and the first is dark, so the first call lights the second
    /// set.
    /// </summary>
    private bool isOn = false;
    /// <summary>
    /// True while the gold is dark: the first call switches it off.
    /// </summary>
    private bool isGold = false;

    protected override void OnFirstFrame()
    {
        CallRepeating(nameof(OnOffLights), intitialTime, intitialTime);
        // With intitialTime 1, the lights switch at 1, 2, 3, 4 s and the gold at 1, 2.5, 4 s.
        CallRepeating(nameof(ShowGold), intitialTime, intitialTime + GoldExtraSeconds);
    }

    public void OnOffLights()
    {
        if (isOn)
        {
            foreach (var m in firstSet) m.EnableKeyword(Emission);
            foreach (var m in secondSet) m.DisableKeyword(Emission);
            isOn = false;
        }
        else
        {
            foreach (var m in firstSet) m.DisableKeyword(Emission);
            foreach (var m in secondSet) m.EnableKeyword(Emission);
            isOn = true;
        }
    }

    public void ShowGold()
    {
        if (isGold)
        {
            gold.EnableKeyword(Emission);
            isGold = false;
        }
        else
        {
            gold.DisableKeyword(Emission);
            isGold = true;
        }
    }
}
