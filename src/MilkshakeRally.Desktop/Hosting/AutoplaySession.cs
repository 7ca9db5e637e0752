using System.Globalization;
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>--autoplay: puts the bot into the running game and, at the end, prints what it played.</summary>
internal sealed class AutoplaySession
{
    private readonly AutoPilot _pilot;

    private AutoplaySession(AutoPilot pilot) => _pilot = pilot;

    /// <summary>The bot lives on a keep-alive object, so it carries on from the splash into the game scene.</summary>
    public static AutoplaySession Attach(Engine engine, int? levels)
    {
        var holder = engine.KeepAliveScene.CreateObject("AutoPilot");
        holder.KeepAlive = true;
        return new AutoplaySession(holder.Add(new AutoPilot { levels = levels ?? 0 }));
    }

    public bool Stuck => _pilot.Stuck;

    /// <summary>One line per level (place, reward, balance, shapes owned, race time) and the totals.</summary>
    public void PrintTable(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("level  place  reward  balance  shapes  race s");
        int rewards = 0;
        float seconds = 0;
        foreach (var r in _pilot.Reports)
        {
            output.WriteLine(string.Format(c, "{0,5}  {1,5}  {2,6}  {3,7}  {4,6}  {5,6:0.0}", r.Level, r.Place, r.Reward, r.Balance, r.ShapesOwned, r.RaceSeconds));
            rewards += r.Reward;
            seconds += r.RaceSeconds;
        }
        var last = _pilot.Reports.Count > 0 ? _pilot.Reports[^1] : null;
        output.WriteLine(string.Format(c, "total  {0,5}  {1,6}  {2,7}  {3,6}  {4,6:0.0}",
            _pilot.Reports.Count + " lv", rewards, last?.Balance ?? 0, last?.ShapesOwned ?? 0, seconds));
    }
}
