/*
 * Lights the badge when the messenger announces terms or privacy versions above those stored as
 * seen. The announced pair waits in fields until the settings open; only then is it written to the
 * stored preferences and the badge hidden.
 */
using Platform.Scenes;
using Platform.Storage;
using Tavrin.Utilities;

namespace Tavrin.UI;

/// <summary>The badge on the settings button: shown while updated terms or privacy versions wait to be seen, hidden when the settings open.</summary>
public sealed class SettingsWarningView : Behaviour
{
    internal SceneObject? _accessoryView;

    private bool _activated;
    private int _tosVersion;
    private int _ppVersion;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener<int, int>(MostrelMessengerEvents.TosPpOptionalRequired, OnTosPpOptionalRequired);
        MostrelMessenger.AddListener(MostrelMessengerEvents.SettingsOpen, OnSettingsOpen);
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener<int, int>(MostrelMessengerEvents.TosPpOptionalRequired, OnTosPpOptionalRequired);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.SettingsOpen, OnSettingsOpen);
    }

    private void OnTosPpOptionalRequired(int tosVersion, int ppVersion)
    {
        _tosVersion = tosVersion;
        _ppVersion = ppVersion;
        var store = StoredPreferences.Current;
        // Both stored versions must reach the announced ones to keep the badge off: with 3 and 2
        // stored, an announcement of 3 and 3 still shows it. A key never written reads as 0.
        if (store.GetInt(MostrelPreferencesKeys.TosPpOptionalSettingsTosClicked, 0) >= tosVersion
            && store.GetInt(MostrelPreferencesKeys.TosPpOptionalSettingsPpClicked, 0) >= ppVersion)
        {
            return;
        }

        _activated = true;
        _accessoryView?.SetActive(true);
    }

    private void OnSettingsOpen()
    {
        // With no badge pending the version fields may still be 0, and writing them would wipe the
        // stored versions.
        if (!_activated) return;
        var store = StoredPreferences.Current;
        store.SetInt(MostrelPreferencesKeys.TosPpOptionalSettingsTosClicked, _tosVersion);
        store.SetInt(MostrelPreferencesKeys.TosPpOptionalSettingsPpClicked, _ppVersion);
        _activated = false;
        _accessoryView?.SetActive(false);
    }
}
