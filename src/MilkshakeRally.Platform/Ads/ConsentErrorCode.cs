namespace MilkshakeRally.Platform.Ads;

/// <summary>Why a step of the consent SDK failed.</summary>
public enum ConsentErrorCode
{
    Internal,
    Network,

    /// <summary>A step was asked for out of turn: a form before an update, a form that is not available,
    /// a form shown twice or over another.</summary>
    InvalidOperation,
}
