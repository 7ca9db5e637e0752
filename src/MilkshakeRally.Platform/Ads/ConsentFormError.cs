namespace MilkshakeRally.Platform.Ads;

/// <summary>A failed update, form load or form show of the consent SDK.</summary>
public sealed class ConsentFormError
{
    public ConsentFormError(ConsentErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public ConsentErrorCode Code { get; }

    public string Message { get; }

    /// <summary>The error as the game writes it to the log.</summary>
    public override string ToString() => $"ConsentFormError ({Code}): {Message}";
}
