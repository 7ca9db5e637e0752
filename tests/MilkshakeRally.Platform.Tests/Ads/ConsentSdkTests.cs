/*
 * Checks the consent SDK: how the status follows from the geography, how an answer is stored and
 * forgotten, and what happens when the file is damaged, special or cannot be written. The usual
 * path is Update, then LoadForm, then Show on the form, and then an answer given through the
 * overlay. Callbacks of updates and loads arrive on a fixture frame, which the two helpers run. A
 * second AdFixture on the same folder stands for the next launch of the game.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Tests.Storage;

namespace MilkshakeRally.Platform.Tests.Ads;

public sealed class ConsentSdkTests
{
    /// <summary>
    /// A debug geography wins over the device's own; Disabled lets the device decide. A form exists
    /// only where consent is required, and loading one elsewhere fails with InvalidOperation.
    /// </summary>
    [Theory]
    [InlineData(DebugGeography.Eea, DebugGeography.NotEea, ConsentStatus.Required, true)]
    [InlineData(DebugGeography.NotEea, DebugGeography.Eea, ConsentStatus.NotRequired, false)]
    [InlineData(DebugGeography.Disabled, DebugGeography.NotEea, ConsentStatus.NotRequired, false)]
    [InlineData(DebugGeography.Disabled, DebugGeography.Eea, ConsentStatus.Required, true)]
    public void An_update_decides_the_status_from_the_geography(DebugGeography debug, DebugGeography device,
        ConsentStatus status, bool formAvailable)
    {
        var fx = new AdFixture();
        fx.Ads.Consent.DeviceGeography = device;
        Assert.Equal(ConsentStatus.Unknown, fx.Ads.Consent.Status);

        Assert.Null(Update(fx, debug));
        Assert.Equal(status, fx.Ads.Consent.Status);
        Assert.Equal(formAvailable, fx.Ads.Consent.IsFormAvailable);
        var (form, error) = LoadForm(fx);
        Assert.Equal(formAvailable, form is not null);
        Assert.Equal(formAvailable ? null : ConsentErrorCode.InvalidOperation, error?.Code);
    }

    [Fact]
    public void In_the_eea_consent_stays_required_until_answered_and_the_answer_is_kept_across_launches()
    {
        using var folder = new TempFolder();
        var fx = new AdFixture(folder: folder.Path);
        Update(fx, DebugGeography.Eea);

        // Dismissed without a choice: still required, and a fresh form can be shown again.
        var dismissed = new List<ConsentFormError?>();
        LoadForm(fx).Form!.Show(dismissed.Add);
        Assert.True(fx.Ads.Overlay.IsConsentDialogShown);
        Assert.True(fx.Ads.Overlay.BlocksInput);
        fx.Ads.Overlay.DismissConsent();
        fx.Frame();
        // A null error means only that the form closed properly, not that a choice was made.
        Assert.Equal(new ConsentFormError?[] { null }, dismissed);
        Assert.Equal(ConsentStatus.Required, fx.Ads.Consent.Status);

        var form = LoadForm(fx).Form!;
        form.Show(dismissed.Add);
        // A refusal is an answer as well: the status becomes Obtained, and UserConsented holds the
        // no.
        fx.Ads.Overlay.ChooseConsent(false);
        fx.Frame();
        Assert.False(fx.Ads.Overlay.IsConsentDialogShown);
        Assert.Equal(ConsentStatus.Obtained, fx.Ads.Consent.Status);
        Assert.Equal(false, fx.Ads.Consent.UserConsented);

        form.Show(dismissed.Add);  // a form shows once
        fx.Frame();
        // Showing a used form reports the error through the callback and does not throw.
        Assert.Equal(ConsentErrorCode.InvalidOperation, dismissed[^1]!.Code);

        var next = new AdFixture(folder: folder.Path);
        // The stored answer is read when the services are created, before any update. The update
        // that follows must not turn it back into Required.
        Assert.Equal(ConsentStatus.Obtained, next.Ads.Consent.Status);
        Update(next, DebugGeography.Eea);
        Assert.Equal(ConsentStatus.Obtained, next.Ads.Consent.Status);
        Assert.Equal(false, next.Ads.Consent.UserConsented);
    }

    [Fact]
    public void A_reset_forgets_the_answer_on_disk_too()
    {
        using var folder = new TempFolder();
        var fx = new AdFixture(folder: folder.Path);
        Update(fx, DebugGeography.Eea);
        LoadForm(fx).Form!.Show(_ => { });
        fx.Ads.Overlay.ChooseConsent(true);
        Assert.Equal(true, fx.Ads.Consent.UserConsented);

        fx.Ads.Consent.Reset();
        Assert.Equal(ConsentStatus.Unknown, fx.Ads.Consent.Status);
        // Without the deletion, the next launch would read the old answer and not ask.
        Assert.False(File.Exists(folder.File(ConsentSdk.FileName)));
        var next = new AdFixture(folder: folder.Path);
        Update(next, DebugGeography.Eea);
        Assert.Equal(ConsentStatus.Required, next.Ads.Consent.Status);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("the folder is read-only", false)]
    public void An_answer_that_cannot_be_written_warns_unless_the_folder_was_already_said_to_refuse_writing(string? folderNotWritable, bool warns)
    {
        using var folder = new TempFolder();
        // The file is written under a .tmp name first, and a directory of that name blocks it.
        Directory.CreateDirectory(folder.File(ConsentSdk.FileName + ".tmp")); // every write of the file fails
        var fx = new AdFixture(AdSimulationSettings.For(AdSimulationProfile.Instant), folder.Path, folderNotWritable: folderNotWritable);
        Update(fx, DebugGeography.Eea);
        LoadForm(fx).Form!.Show(_ => { });
        fx.Ads.Overlay.ChooseConsent(true);
        fx.Frame();

        Assert.Equal(ConsentStatus.Obtained, fx.Ads.Consent.Status); // the answer holds for the session
        // The failure is logged in both cases; only its level differs. If the folder was already
        // reported as not writable, a second warning would just repeat it.
        Assert.Equal(warns, fx.Captured.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("consent file")));
        Assert.True(fx.Captured.Contains("Could not write the consent file"));
    }

    [Fact]
    public void A_damaged_consent_file_means_asking_again()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ConsentSdk.FileName), "\0\0\0\0");
        var fx = new AdFixture(folder: folder.Path);

        Assert.Equal(ConsentStatus.Unknown, fx.Ads.Consent.Status);
        Assert.True(fx.Captured.Contains("could not be read"));
        // Kept aside like a damaged progress file.
        string kept = Assert.Single(Directory.GetFiles(folder.Path, ConsentSdk.FileName + ".corrupt-*"));
        // The damaged content is kept unchanged under the new name, so it can still be examined.
        Assert.Equal("\0\0\0\0", File.ReadAllText(kept));
        Update(fx, DebugGeography.Eea);
        Assert.Equal(ConsentStatus.Required, fx.Ads.Consent.Status);
    }

    /// <summary>
    /// Reading a FIFO without a writer blocks, and a zero device never ends, so the kind of file
    /// must be checked before it is read.
    /// </summary>
    [Theory]
    [InlineData(NonRegularFiles.Fifo)]
    [InlineData(NonRegularFiles.DevZero)]
    public void A_special_file_under_the_consent_name_is_not_waited_on_and_consent_is_asked_again(string kind)
    {
        // Where such files cannot be made, the test passes without checking anything.
        if (!NonRegularFiles.Supported) return;
        using var folder = new TempFolder();
        NonRegularFiles.Make(kind, folder.File(ConsentSdk.FileName));

        // The time limit turns a hanging read into a failed test.
        var fx = NonRegularFiles.WithinSeconds(() => new AdFixture(folder: folder.Path));

        Assert.Equal(ConsentStatus.Unknown, fx.Ads.Consent.Status);
        Assert.True(fx.Captured.Contains("not a regular file"));
    }

    /// <summary>
    /// Returns the error of the update, or null on success. The called flag tells that null apart
    /// from a callback that never came.
    /// </summary>
    private static ConsentFormError? Update(AdFixture fx, DebugGeography geography)
    {
        ConsentFormError? result = null;
        bool called = false;
        var request = new ConsentUpdateRequest
        {
            DebugSettings = new ConsentDebugSettings { Geography = geography, HashedTestDeviceIds = new[] { "0123456789ABCDEF0123456789ABCDEF" } },
        };
        fx.Ads.Consent.UpdateConsentInformation(request, e => { result = e; called = true; });
        fx.Frame();
        Assert.True(called);
        return result;
    }

    /// <summary>
    /// Needs an Update first, since the form's availability is decided there. On success the form
    /// is set, otherwise the error.
    /// </summary>
    private static (ConsentForm? Form, ConsentFormError? Error) LoadForm(AdFixture fx)
    {
        (ConsentForm?, ConsentFormError?) result = default;
        fx.Ads.Consent.LoadForm((f, e) => result = (f, e));
        fx.Frame();
        return result;
    }
}
