using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Reveals a popup's close control only 2 s after the popup is shown.</summary>
public sealed class CloseButtonOpenWithDelay : Component
{
    private const float DelaySeconds = 2f;

    public SceneObject objectWithDelay;

    protected override void OnEnabled()
    {
        objectWithDelay.SetActive(false);
        CallLater("OpenWithDelay", DelaySeconds);
    }

    public void OpenWithDelay() => objectWithDelay.SetActive(true);
}
