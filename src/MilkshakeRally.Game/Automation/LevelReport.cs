namespace MilkshakeRally.Game.Automation;

/// <summary>One level as the autoplay bot played it.</summary>
public sealed record LevelReport(int Level, int Place, int Reward, int Balance, int ShapesOwned, float RaceSeconds);
