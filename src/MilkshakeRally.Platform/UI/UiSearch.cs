using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>Searches of a scene object's subtree for user-interface elements.</summary>
public static class UiSearch
{
    /// <summary>
    /// The first text label in <paramref name="root"/>'s subtree: the object's own first, then its
    /// descendants depth-first with children in order. Hidden objects are searched too: the upgrade cards
    /// write their button's label while their panel is still hidden.
    /// </summary>
    public static TextLabel? FindFirstTextLabel(SceneObject? root) =>
        root?.GetInChildren<TextLabel>(includeInactive: true);

    /// <summary>The first text label in the subtree of <paramref name="component"/>'s object.</summary>
    public static TextLabel? FindFirstTextLabel(Component? component) => FindFirstTextLabel(component?.Object);
}
