using System.Numerics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Tests.UI;

/// <summary>Builds one-scene headless hosts and pokes the pointer the way a player would.</summary>
internal static class SceneFixture
{
    public static HeadlessHost Load(Action<Platform.Scene.Scene> build, float frameStep = HeadlessHost.DefaultFrameStep)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = frameStep });
        host.RegisterScene(0, "Test", build);
        host.Load(0);
        return host;
    }

    /// <summary>A button with a rectangle at <paramref name="x"/>, <paramref name="y"/> (top-left, reference pixels) of the parent.</summary>
    public static Button AddButton(Platform.Scene.SceneObject parent, string name, float x, float y, float w = 100, float h = 50, Action? clicked = null)
    {
        var obj = parent.CreateChild(name);
        Place(obj, x, y, w, h);
        obj.Add(new Image());
        var button = obj.Add(new Button());
        button.Clicked = clicked;
        return button;
    }

    public static UiRect Place(Platform.Scene.SceneObject obj, float x, float y, float w, float h)
    {
        var rect = obj.Get<UiRect>() ?? obj.Add(new UiRect());
        rect.AnchorAt(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.Size = new Vector2(w, h);
        return rect;
    }

    /// <summary>Pointer down at <paramref name="at"/> for one frame, then up at <paramref name="releaseAt"/> (default: the same point).</summary>
    public static void Tap(HeadlessHost host, Vector2 at, Vector2? releaseAt = null)
    {
        var input = host.Engine.Input;
        input.MovePointer(at);
        input.PointerDown();
        host.Step();
        input.MovePointer(releaseAt ?? at);
        input.PointerUp();
        host.Step();
    }
}
