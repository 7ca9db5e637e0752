namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// A loaded consent form. Showing it puts the consent dialog on the overlay until the player answers or
/// dismisses it; a form can be shown once.
/// </summary>
[Shared]
public sealed class ConsentForm
{
    private readonly ConsentSdk _sdk;
    private Action<ConsentFormError?>? _onDismissed;
    private bool _shown;

    internal ConsentForm(ConsentSdk sdk) => _sdk = sdk;

    /// <summary>Shows the dialog; <paramref name="onDismissed"/> comes once when it goes, with no error, or at
    /// once with an error when it cannot be shown.</summary>
    public void Show(Action<ConsentFormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (_shown)
        {
            _sdk.Report(onDismissed, new ConsentFormError(ConsentErrorCode.InvalidOperation, "This consent form was shown already; load a new one."));
            return;
        }
        if (!_sdk.TryShow(this))
        {
            _sdk.Report(onDismissed, new ConsentFormError(ConsentErrorCode.InvalidOperation, "Another consent form is on screen."));
            return;
        }
        _shown = true;
        _onDismissed = onDismissed;
    }

    /// <summary>The player chose (true: consent, false: do not consent), or dismissed the dialog (null).</summary>
    internal void Answer(bool? consent)
    {
        if (consent is bool given) _sdk.Record(given);
        var callback = _onDismissed;
        _onDismissed = null;
        if (callback is not null) _sdk.Report(callback, null);
    }
}
