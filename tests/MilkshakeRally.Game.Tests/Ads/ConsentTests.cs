/*
 * Checks the consent flow that GDPRScript runs at start-up, both when the user must answer and
 * when the service fails. StartConsent brings a host to the point where the first form would be
 * up, and the tests then act as the user through the ad overlay and step the host to let the
 * script react.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class ConsentTests
{
    /// <summary>
    /// Leaves out the rig's automatic answer, which would close the dialog before a test could look
    /// at it. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost StartConsent(AdSimulationSettings settings)
    {
        var host = new HeadlessHost();
        AdRig.Install(host, settings, objects: false, answerConsent: false);
        host.RegisterScene(0, "Consent", scene => scene.CreateObject("GDPR").Add<GDPRScript>());
        host.Load(0);
        host.Step(4);
        return host;
    }

    [Fact]
    public void While_consent_is_required_the_form_comes_back_after_each_dismissal_until_the_user_answers()
    {
        using var host = StartConsent(AdRig.Quick);
        var consent = host.Engine.Ads.Consent;
        var overlay = host.Engine.Ads.Overlay;

        var request = consent.LastRequest!;
        Assert.False(request.UnderAgeOfConsent);
        Assert.Equal(DebugGeography.Eea, request.DebugSettings!.Geography);
        var id = Assert.Single(request.DebugSettings.HashedTestDeviceIds);
        // The device id must be 32 upper-case hexadecimal digits; lower case would not match.
        Assert.Matches("^[0-9A-F]{32}$", id);
        Assert.Equal(ConsentStatus.Required, consent.Status);
        Assert.True(overlay.IsConsentDialogShown);

        overlay.DismissConsent();
        Assert.False(overlay.IsConsentDialogShown);
        host.Step(4);
        Assert.True(overlay.IsConsentDialogShown); // a fresh form, still required

        overlay.ChooseConsent(true);
        // Ten steps are more than the four in which a dismissed form came back, so a form that
        // wrongly returned would be seen.
        host.Step(10);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.False(overlay.IsConsentDialogShown);
        Assert.Empty(host.CapturedLog.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_consent_service_error_is_logged_once_and_ends_the_flow()
    {
        using var host = StartConsent(AdRig.Quick with { ConsentFailureRate = 1 });
        host.ExpectErrors = true;
        // The extra steps give a retry time to happen. It would log a second error and make Single
        // fail.
        host.Step(10);

        var error = Assert.Single(host.CapturedLog.Texts(LogLevel.Error));
        Assert.StartsWith("ConsentFormError", error);
        Assert.False(host.Engine.Ads.Overlay.IsConsentDialogShown);
    }
}
