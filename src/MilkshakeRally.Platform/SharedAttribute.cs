namespace MilkshakeRally.Platform;

/// <summary>
/// Marks what every clone of a template shares instead of getting its own copy: assets (meshes, materials,
/// sprites, sound clips, motion clips, tuning tables) and the engine's systems. On a class it holds for every
/// instance; on a field, for that field only.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field, Inherited = true)]
public sealed class SharedAttribute : Attribute;
