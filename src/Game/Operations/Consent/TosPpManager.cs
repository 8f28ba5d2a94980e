using Platform.Storage;
using Tavrin.Utilities;

namespace Tavrin.Operations.Consent;

/// <summary>
/// Whether the terms of service and the privacy policy count as accepted, and their links. A stand-in
/// until the remote terms experiments land: acceptance is the stored flag, set by the first new deal
/// or replay asked for while not accepted; the links are the built-in defaults; an optional update is
/// announced only through <see cref="AnnounceOptionalUpdate"/>.
/// </summary>
public sealed class TosPpManager
{
    public const string DefaultTosUrl = "https://www.example.com/tavrin/terms";
    public const string DefaultPpUrl = "https://www.example.com/tavrin/privacy";

    private readonly IPreferenceStore store;
    private bool listening;

    public TosPpManager(IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        AcceptedTosPp = store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0) == 1;
        if (!AcceptedTosPp) Listen();
    }

    public bool AcceptedTosPp { get; private set; }

    /// <summary>Set once an optional update of the terms or the privacy policy is announced.</summary>
    public bool ActivatedOptionalProcess { get; private set; }

    public int ExperimentTosVersion { get; private set; }

    public int ExperimentPpVersion { get; private set; }

    public string TosUrl { get; set; } = DefaultTosUrl;

    public string PpUrl { get; set; } = DefaultPpUrl;

    public string GetTosURL() => TosUrl;

    public string GetPpURL() => PpUrl;

    public void AcceptTosPPFromMandatoryPopup()
    {
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 0);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, 0);
        Accept();
    }

    /// <summary>The start's check whether a mandatory terms popup waits from an earlier run; nothing waits until the remote terms versions land.</summary>
    public void CheckOfflineMandatoryPopup()
    {
    }

    /// <summary>
    /// What the terms experiment does when it announces newer optional versions: sets the process and
    /// broadcasts "TosPpOptionalRequired" with the two versions, at most once per run.
    /// </summary>
    public void AnnounceOptionalUpdate(int tosVersion, int ppVersion)
    {
        if (ActivatedOptionalProcess) return;
        ActivatedOptionalProcess = true;
        ExperimentTosVersion = tosVersion;
        ExperimentPpVersion = ppVersion;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPpOptionalRequired, tosVersion, ppVersion);
    }

    private void Listen()
    {
        listening = true;
        MostrelMessenger.AddListener(MostrelMessengerEvents.NewGameClicked, Accept);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ReplayGameClicked, Accept);
    }

    private void Accept()
    {
        if (listening)
        {
            listening = false;
            MostrelMessenger.RemoveListener(MostrelMessengerEvents.NewGameClicked, Accept);
            MostrelMessenger.RemoveListener(MostrelMessengerEvents.ReplayGameClicked, Accept);
        }

        if (AcceptedTosPp) return;
        AcceptedTosPp = true;
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        OperationsRecord.Record("terms and privacy accepted");
        MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPPAccepted);
    }
}
