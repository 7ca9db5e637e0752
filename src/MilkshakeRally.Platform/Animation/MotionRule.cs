namespace MilkshakeRally.Platform.Animation;

/// <summary>"While bool <see cref="Parameter"/> is <see cref="Value"/>, play <see cref="Clip"/>": one state of an <see cref="Animator"/>.</summary>
[Shared]
public sealed record MotionRule(string Parameter, bool Value, MotionClip Clip);
