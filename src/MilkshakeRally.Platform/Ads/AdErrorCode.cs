namespace MilkshakeRally.Platform.Ads;

/// <summary>Why a load or a show of an ad failed.</summary>
public enum AdErrorCode
{
    /// <summary>Something went wrong inside the SDK or the network's answer was unusable.</summary>
    Internal = 0,

    /// <summary>The request was wrong: an empty or malformed ad-unit id.</summary>
    InvalidRequest = 1,

    /// <summary>The network could not be reached.</summary>
    Network = 2,

    /// <summary>The request was fine but no network had an ad for it.</summary>
    NoFill = 3,

    /// <summary>A show asked for an ad that is not loaded.</summary>
    NotReady = 4,

    /// <summary>A show asked for a full-screen ad that was shown already.</summary>
    AlreadyUsed = 5,

    /// <summary>A show asked for a full-screen ad while another one is on screen.</summary>
    AlreadyShowing = 6,

    /// <summary>A show asked for an app-open ad past its lifetime.</summary>
    Expired = 7,

    /// <summary>The ad object was destroyed.</summary>
    Destroyed = 8,
}
