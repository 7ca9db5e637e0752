using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Reveals a popup's close control only 2 s after the popup is shown, afresh at every showing.</summary>
public sealed class CloseButtonOpenWithDelay : Component
{
    private const float DelaySeconds = 2f;

    public SceneObject objectWithDelay;

    protected override void OnEnabled()
    {
        objectWithDelay.SetActive(false);
        // A showing soon after the last one waits its own 2 s, not what is left of the earlier wait.
        CancelCall(nameof(OpenWithDelay));
        CallLater(nameof(OpenWithDelay), DelaySeconds);
    }

    protected override void OnDisabled() => CancelCall(nameof(OpenWithDelay));

    public void OpenWithDelay() => objectWithDelay.SetActive(true);
}
