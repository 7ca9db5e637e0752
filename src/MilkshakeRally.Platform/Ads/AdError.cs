namespace MilkshakeRally.Platform.Ads;

/// <summary>A failed load or show, as the ad SDKs report it.</summary>
public sealed class AdError
{
    public AdError(AdErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public AdErrorCode Code { get; }

    public string Message { get; }

    /// <summary>The error's text, as the game writes it to the log.</summary>
    public override string ToString() => $"Code {(int)Code} ({Code}): {Message}";
}
