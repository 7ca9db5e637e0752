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
    public static AutoplaySession Attach(Engine engine, int? levels, BotSkill skill = BotSkill.Best)
    {
        var holder = engine.KeepAliveScene.CreateObject("AutoPilot");
        holder.KeepAlive = true;
        return new AutoplaySession(holder.Add(new AutoPilot { levels = levels ?? 0, skill = skill }));
    }

    public bool Stuck => _pilot.Stuck;

    /// <summary>Levels played to their end so far (each is reported once the next one is set up).</summary>
    public int LevelsPlayed => _pilot.Reports.Count;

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
        PrintPlaces(output, c);
    }

    /// <summary>How often the bot finished in each place: a count and a share per place.</summary>
    private void PrintPlaces(TextWriter output, CultureInfo c)
    {
        var counts = new int[4];
        foreach (var r in _pilot.Reports)
            if (r.Place is >= 1 and <= 4) counts[r.Place - 1]++;
        int n = Math.Max(1, _pilot.Reports.Count);
        output.WriteLine(string.Format(c, "places  {0,5}  {1,5}  {2,5}  {3,5}", "1st", "2nd", "3rd", "4th"));
        output.WriteLine(string.Format(c, "levels  {0,5}  {1,5}  {2,5}  {3,5}", counts[0], counts[1], counts[2], counts[3]));
        output.WriteLine(string.Format(c, "share   {0,5:P0}  {1,5:P0}  {2,5:P0}  {3,5:P0}", counts[0] / (float)n, counts[1] / (float)n, counts[2] / (float)n, counts[3] / (float)n));
    }
}
