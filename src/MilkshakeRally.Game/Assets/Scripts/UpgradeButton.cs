using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>A card of the upgrade panel. Its selling logic comes with the upgrade panel.</summary>
public sealed class UpgradeButton : Component
{
    public Shape shape;
}
