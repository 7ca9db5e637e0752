using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// The privacy-consent step: brings the consent information up to date when its scene starts, and while
/// the user's consent is required shows the consent form, again after each dismissal. Any error ends the
/// flow with one error line; nothing else in the game waits for it.
/// </summary>
public sealed class GDPRScript : Component
{
    /// <summary>The hashed id of the developer's test device, as the consent SDK prints it.</summary>
    private const string TestDeviceHashedId = "5E8A1C39D0B7F2464C6A9E13B85D27F0";

    private ConsentForm? _consentForm;

    private ConsentSdk Consent => Engine.Ads.Consent;

    protected override void OnFirstFrame()
    {
        var debugSettings = new ConsentDebugSettings
        {
            Geography = DebugGeography.Eea,
            HashedTestDeviceIds = new[] { TestDeviceHashedId },
        };
        var request = new ConsentUpdateRequest { UnderAgeOfConsent = false, DebugSettings = debugSettings };
        Consent.UpdateConsentInformation(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(ConsentFormError? error)
    {
        if (!Object.IsAlive) return;
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (Consent.IsFormAvailable) LoadConsentForm();
    }

    private void LoadConsentForm() => Consent.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentForm? consentForm, ConsentFormError? error)
    {
        if (!Object.IsAlive) return;
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        _consentForm = consentForm;
        // A form that is not required stays loaded but unshown.
        if (Consent.Status == ConsentStatus.Required) _consentForm?.Show(OnShowForm);
    }

    private void OnShowForm(ConsentFormError? error)
    {
        if (!Object.IsAlive) return;
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        LoadConsentForm();
    }
}
