namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// A long measurement that runs only when asked for: with MILKSHAKE_MEASURE=1 in the environment. Without it the
/// test shows as skipped, so the normal run stays quick.
/// </summary>
public sealed class MeasurementFactAttribute : FactAttribute
{
    public const string Variable = "MILKSHAKE_MEASURE";

    public MeasurementFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") Skip = $"a measurement: set {Variable}=1 to run it";
    }
}
