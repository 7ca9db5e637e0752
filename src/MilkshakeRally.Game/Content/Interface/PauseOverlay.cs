using System.Numerics;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Game.Content.Interface.UiKit;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>
/// The "Paused" overlay of a race, on a canvas of its own above the game's interface (below the ad waiting
/// screens): a dimmed cover that takes every click (a click anywhere goes on) and the keys of the controls under
/// it, a "Continue" control (Enter, gamepad A) and a "Menu" control (Esc, gamepad Back). P and Start belong to
/// <see cref="RacePause"/>, which sits on the canvas and shows the overlay.
/// </summary>
public static class PauseOverlay
{
    public const int CanvasSortOrder = 40;

    private static readonly Color4 Dim = new(0.03f, 0.04f, 0.08f, 0.6f);
    private static readonly Color4 Hint = Palette.Hint;
    private static readonly Color4 BoxColor = Palette.Dialog;
    private static readonly Color4 MenuColor = new(0.26f, 0.31f, 0.46f, 1f);

    public static RacePause Build(Scene scene)
    {
        var root = CanvasRoot(scene, "PauseCanvas", CanvasSortOrder);
        var pause = root.Add(new RacePause());

        var cover = Cover(root, ControlNames.PausePanel);
        Picture(cover, null, Dim, blocksPointer: true);
        // The cover itself goes on at a click anywhere; the focus moves between the two controls only.
        cover.Add(new Button { HoverScale = 1f, PressedScale = 1f, Clicked = pause.Resume, Focusable = false });

        var size = new Vector2(660, 300);
        var box = Panel(cover, "PauseBox", Center, Vector2.Zero, size, BoxColor);
        Label(box, "Title", "Paused", 56, Top, new(0, 24), new(size.X - 40, 70));
        Label(box, "Hint", "P, Start, Enter or a click to go on", 22, Top, new(0, 104), new(size.X - 40, 32), Hint);
        Button(box, ControlNames.Continue, "Continue", Bottom, new(-205, -28), new(190, 64), Palette.Accent, pause.Resume);
        // Opens the options popup over the overlay (its handler comes with the popup).
        Button(box, ControlNames.PauseOptions, "Options", Bottom, new(0, -28), new(190, 64), MenuColor);
        var menu = Button(box, ControlNames.PauseMenu, "\u25c0 Menu", Bottom, new(205, -28), new(190, 64), MenuColor, pause.BackToMenu);
        menu.Object.Add(new ActionShortcut { action = GameAction.Back, button = menu });
        cover.SetActive(false);
        pause.pausePanel = cover;
        return pause;
    }
}
