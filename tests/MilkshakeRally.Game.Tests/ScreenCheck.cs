using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests;

/// <summary>
/// Walks the running interface against the screen table: a control on top at its own centre is shown; shown
/// and pressable, it is live. Every live control must be one the topmost screen lists as live, every shown
/// one one it lists at all. The flow's screen must be the one the panels show.
/// </summary>
internal static class ScreenCheck
{
    public static List<string> Violations(HeadlessHost host, GameController gc)
    {
        var screen = gc.CurrentScreen;
        var row = ScreenTable.For(screen);
        var found = new List<string>();
        if (PanelReading.Screen(gc) is var shown && shown != screen) found.Add($"the flow is on {screen}, the panels show {shown}");
        foreach (var b in ShownControls(host))
        {
            string name = b.Object.Name;
            bool live = b.Pressable && b.IsRunning;
            if (live && !row.MayTakePress(name)) found.Add($"{name} is live on {screen}");
            else if (!live && !row.MayShow(name)) found.Add($"{name} is shown on {screen}");
        }
        return found;
    }

    /// <summary>The names of the controls that are live now.</summary>
    public static List<string> Live(HeadlessHost host) =>
        ShownControls(host).Where(b => b.Pressable && b.IsRunning).Select(b => b.Object.Name).ToList();

    private static List<Button> ShownControls(HeadlessHost host)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        var all = new List<Button>();
        foreach (var root in engine.ActiveScene!.Roots) root.CollectInChildren(all, includeInactive: false);
        foreach (var root in engine.KeepAliveScene.Roots) root.CollectInChildren(all, includeInactive: false);
        var shown = new List<Button>();
        foreach (var b in all)
        {
            // Buttons with no handler only hold keys back (the waiting screens'); they are no controls.
            if (b.Clicked is null || !b.Object.ActiveInHierarchy) continue;
            if (!engine.Ui.TryGetScreenRect(b.Object, out var rect)) continue;
            if (ReferenceEquals(engine.Ui.ControlAt(rect.Center), b)) shown.Add(b);
        }
        return shown;
    }
}
