using System.Numerics;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Game.Content.Interface.UiKit;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>
/// The two ad waiting screens of the game scene, on a canvas above the rest of the interface: the
/// interstitial cover and the rewarded waiting screen with its no-video popup. Both start hidden and are
/// handed to the ad façade, which puts them up.
/// </summary>
public static class AdScreens
{
    /// <summary>Above the game's own canvas, so a waiting screen covers every panel and takes every click.</summary>
    public const int CanvasSortOrder = 50;

    private static readonly Color4 Dim = new(0.03f, 0.04f, 0.08f, 0.88f);
    private static readonly Color4 Hint = Palette.Hint;

    public static void Build(Scene scene)
    {
        var root = CanvasRoot(scene, "AdCanvas", CanvasSortOrder);

        var interstitial = BuildInterstitialScreen(root);
        var rewarded = BuildRewardedScreen(root);

        if (AdManager.instance is { } ads)
        {
            ads.interstitialLoadingScreen = interstitial;
            ads.RewardedVideoLoadingScreen = rewarded;
        }
    }

    private static SceneObject BuildInterstitialScreen(SceneObject root)
    {
        var screen = Cover(root, "InterstitialLoadingScreen");
        Picture(screen, null, Dim, blocksPointer: true);
        Label(screen, "Text", "Loading ad…", 44, Center, Vector2.Zero, new(600, 60));
        screen.Add(new InterstitialLoadingScreen());
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildRewardedScreen(SceneObject root)
    {
        var screen = Cover(root, "RewardedVideoLoadingScreen");
        Picture(screen, null, Dim, blocksPointer: true);
        // The cover takes the clicks; these take the keys of the controls under it, which would otherwise
        // still answer their shortcuts (a reward taken by Enter while its ad is on the way).
        SwallowKeys(screen, Key.Space, Key.GamepadSouth);
        SwallowKeys(Cover(screen, "KeysBelow"), Key.GamepadBack, Key.None);

        var loading = Node(screen, "VideoLoading", Center, Vector2.Zero, new(620, 140));
        SwallowKeys(loading, Key.Enter, Key.Escape);  // the popup's own controls take these while it is up
        Label(loading, "Text", "Loading video…", 44, Top, Vector2.Zero, new(620, 60));
        Label(loading, "Hint", "Your reward comes when the video has played to the end.", 22, Bottom, Vector2.Zero, new(620, 34), Hint);

        var size = new Vector2(560, 280);
        var popup = Panel(screen, "NoVideoPopup", Center, Vector2.Zero, size, Palette.Dialog);
        Label(popup, "Title", "No video right now", 38, Top, new(0, 22), new(size.X - 40, 50));
        Label(popup, "Text", "There is no video to watch at the moment.", 22, Center, new(0, -16), new(size.X - 40, 34), Hint);
        var retry = Button(popup, ControlNames.RetryVideo, "Try again", Bottom, new(-120, -24), new(210, 62), Palette.Accent);
        var cancel = Button(popup, ControlNames.CancelVideo, "Cancel", Bottom, new(120, -24), new(210, 62), Palette.Secondary, null, Key.Escape, Key.GamepadBack);
        cancel.IsBackControl = true;
        popup.SetActive(false);

        var waiting = screen.Add(new RewardedVideoLoadingScreen { loadingBar = loading, popup = popup });
        retry.Clicked = waiting.retryButtonClick;
        cancel.Clicked = waiting.cancelButtonClick;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A button that does nothing, so that its two keys stop here.</summary>
    private static void SwallowKeys(SceneObject o, Key shortcut, Key altShortcut) =>
        o.Add(new Button { Shortcut = shortcut, AltShortcut = altShortcut, HoverScale = 1f, PressedScale = 1f, Focusable = false });
}
