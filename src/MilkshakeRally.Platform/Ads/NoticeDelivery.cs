namespace MilkshakeRally.Platform.Ads;

/// <summary>On which thread the mediation ad SDK calls its notice handlers.</summary>
public enum NoticeDelivery
{
    /// <summary>
    /// On the SDK's own notice thread, as real SDKs do: handlers must hand their work to the main thread
    /// (<see cref="MainThreadQueue"/>). The frame waits until the handlers have returned, so runs still repeat.
    /// </summary>
    WorkerThread,

    /// <summary>On the thread that runs <see cref="AdServices.Update"/>, inside it.</summary>
    Synchronous,
}
