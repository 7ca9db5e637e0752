using MilkshakeRally.Platform.Storage;
namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The simulated consent SDK. An update decides the consent status from the geography (the debug
/// geography of the request, else <see cref="DeviceGeography"/>): in the EEA it is required until the
/// user has answered the form, then obtained; elsewhere not required. The status and the answer are kept
/// across launches in <see cref="FileName"/> of the data folder. Use it from the main thread; its callbacks
/// come on the main thread during <see cref="AdServices.Update"/>.
/// </summary>
public sealed class ConsentSdk
{
    public const string FileName = "consent.txt";

    private readonly AdSimulator _sim;
    private readonly AdOverlay _overlay;
    private bool _updated;
    private bool _formAvailable;
    private bool? _consented;
    private bool _saveFailing;

    private readonly string? _folderNotWritable;

    internal ConsentSdk(AdSimulator sim, AdOverlay overlay, string? dataFolder, string? folderNotWritable = null)
    {
        _folderNotWritable = folderNotWritable;
        _sim = sim;
        _overlay = overlay;
        FilePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
        if (FilePath is null) return;
        if (ConsentFile.TryRead(FilePath, out var status, out var consented, out string problem, out bool reachable))
        {
            Status = status;
            _consented = consented;
        }
        else if (problem.Length > 0)
        {
            // A damaged file is kept aside like the progress file (the player's answer may be read from it); one
            // out of reach is left where it is.
            string? keptAs = reachable ? DamagedCopies.KeepAside(FilePath, out _) : null;
            string text = $"The consent file {FilePath} could not be read ({problem})"
                          + (keptAs is null ? "" : $"; it was kept as {Path.GetFileName(keptAs)}") + "; consent will be asked again.";
            // A folder out of reach has had its one warning (from the progress store).
            if (!reachable && folderNotWritable is not null) sim.Log.Info(text);
            else sim.Log.Warning(text);
        }
    }

    /// <summary>Where the status is kept; null when it lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The status as of the last update or answer, or as kept from an earlier launch.</summary>
    public ConsentStatus Status { get; private set; }

    /// <summary>The user's answer: true consented, false did not, null has not answered.</summary>
    public bool? UserConsented => _consented;

    /// <summary>Where this machine is when a request carries no debug geography.</summary>
    public DebugGeography DeviceGeography { get; set; } = DebugGeography.NotEea;

    /// <summary>The last update request, as the game passed it.</summary>
    public ConsentUpdateRequest? LastRequest { get; private set; }

    /// <summary>Brings the consent information up to date; <paramref name="onUpdated"/> comes once, with no
    /// error on success.</summary>
    public void UpdateConsentInformation(ConsentUpdateRequest request, Action<ConsentFormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onUpdated);
        LastRequest = request;
        var geography = request.DebugSettings?.Geography ?? DebugGeography.Disabled;
        if (geography == DebugGeography.Disabled) geography = DeviceGeography;
        bool fails = _sim.Chance(_sim.Settings.ConsentFailureRate);
        _sim.Schedule(_sim.Settings.ConsentSeconds, () =>
        {
            if (fails)
            {
                onUpdated(new ConsentFormError(ConsentErrorCode.Network, "Could not reach the consent service (simulated)."));
                return;
            }
            _updated = true;
            bool inEea = geography == DebugGeography.Eea;
            _formAvailable = inEea;
            SetStatus(inEea ? (_consented.HasValue ? ConsentStatus.Obtained : ConsentStatus.Required) : ConsentStatus.NotRequired);
            onUpdated(null);
        });
    }

    /// <summary>A consent form can be loaded for this user; valid after a successful update.</summary>
    public bool IsFormAvailable => _updated && _formAvailable;

    /// <summary>Loads the consent form; <paramref name="onLoaded"/> comes once, with a form or with an error.</summary>
    public void LoadForm(Action<ConsentForm?, ConsentFormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        bool fails = _sim.Chance(_sim.Settings.ConsentFailureRate);
        _sim.Schedule(_sim.Settings.ConsentSeconds, () =>
        {
            ConsentFormError? error = null;
            if (!_updated) error = new ConsentFormError(ConsentErrorCode.InvalidOperation, "Update the consent information before loading a form.");
            else if (!_formAvailable) error = new ConsentFormError(ConsentErrorCode.InvalidOperation, "No consent form is available for this user.");
            else if (fails) error = new ConsentFormError(ConsentErrorCode.Network, "The consent form could not be fetched (simulated).");
            if (error is not null) onLoaded(null, error);
            else onLoaded(new ConsentForm(this), null);
        });
    }

    /// <summary>Forgets the answer and the status, here and in the file, as on a fresh install (tests).</summary>
    public void Reset()
    {
        _updated = false;
        _formAvailable = false;
        _consented = null;
        Status = ConsentStatus.Unknown;
        _overlay.ClearConsent();
        if (FilePath is null) return;
        try
        {
            File.Delete(FilePath);
            File.Delete(FilePath + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _sim.Log.Warning($"Could not delete the consent file {FilePath}: {e.Message}");
        }
    }

    internal bool TryShow(ConsentForm form) => _overlay.TryShowConsent(form);

    internal void Record(bool consent)
    {
        _consented = consent;
        SetStatus(ConsentStatus.Obtained);
    }

    internal void Report(Action<ConsentFormError?> callback, ConsentFormError? error) =>
        _sim.Schedule(0, () => callback(error));

    private void SetStatus(ConsentStatus status)
    {
        Status = status;
        if (FilePath is null) return;
        try
        {
            ConsentFile.Write(FilePath, status, _consented);
            if (_saveFailing) _sim.Log.Info($"The consent file {FilePath} is written again.");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string text = $"Could not write the consent file {FilePath}: {e.Message} The answer holds for this session.";
            // A folder known to refuse writing has had its one warning (from the progress store).
            if (!_saveFailing)
            {
                if (_folderNotWritable is null) _sim.Log.Warning(text);
                else _sim.Log.Info(text);
            }
            _saveFailing = true;
        }
    }
}
