namespace MilkshakeRally.Game.Options;

/// <summary>How frames are paced: to the display's refresh, or to a cap of frames per second.</summary>
public enum FramePacing
{
    VSync,
    Cap30,
    Cap60,
    Cap120,
    Unlimited,
}
