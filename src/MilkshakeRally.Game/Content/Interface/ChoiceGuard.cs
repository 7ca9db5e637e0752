using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>
/// Lets a panel's choices be taken once: every time the panel opens its buttons can be pressed, and the first
/// choice makes them all unpressable until it opens again (a double tap must not pay a reward twice).
/// </summary>
public sealed class ChoiceGuard : Component
{
    public Button[] choices = Array.Empty<Button>();

    protected override void OnEnabled()
    {
        foreach (var b in choices) b.Pressable = true;
    }

    /// <summary>Wraps a choice so taking it closes all of them.</summary>
    public Action Once(Action choice) => () =>
    {
        foreach (var b in choices) b.Pressable = false;
        choice();
    };
}
