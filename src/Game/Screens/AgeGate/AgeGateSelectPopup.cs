/*
 * Runs the age gate popup as a small state machine over an `IAgeGateExperiment`.
 * `SetAgeGateExperiment` hands in the gate and lays out its ranges, and must come before
 * `OnStart`, which picks the first state from it. A click on a range sets `selectedIndex`, and
 * Continue writes that range to the gate, which either closes the popup or moves it to Cooldown.
 * `CountDown` then leads to UpdateAge, whose button goes back to ShowOptions. Each change of state
 * goes through `Apply`, which sets what is visible and owns the countdown routine.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Scenes;
using Platform.Storage;
using Platform.Time;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Platform.Web;
using Tavrin.AgeGate;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Operations.GDPR;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;
using Color = Platform.Drawing.Color;

/// <summary>
/// The age gate: the player picks an age range and continues. A range below the minimum age locks play for the
/// experiment's cool-down, counted down on screen, after which the answer may be corrected. Only an allowed
/// answer closes it; it has no close button and ignores the back key.
/// </summary>
public sealed class AgeGateSelectPopup : Behaviour
{
    public const string SelectAgeText = "Please select your age";
    public const string ContinueText = "Continue";
    public const string UpdateAgeText = "Update Age";
    public const string SupportText = "For questions, please contact\n<u>Quorvel Customer Support</u>";
    public const string OptionsTitle = "Age Verification Required";
    public const string FailureTitle = "We're Sorry";
    public const string PlayerIdFormat = "Player Id: {0}\n<u>Delete This Game Account</u>";
    public const string UpdateAgeFailureText =
        "You cannot play Mostrel at this time due to current age restrictions in your country or region.\n\nEntered the wrong age?\nYou may update this now.";
    public const string CooldownFailureFormat =
        "You cannot play Mostrel at this time due to current age restrictions in your country or region.\n\n Entered the wrong age?\nYou can update this in\n<#FFC007>({0})</color>";

    public static readonly Color SelectedColor = new(0.05f, 0.65f, 0, 1);

    private const float MaxAgeButtonWidth = 320;

    public Label? _titleText;
    public Label? _selectAgeText;
    public SceneObject? _selectionContent;
    public SceneObject? _failureContent;
    public Label? _failureText;

    /// <summary>The age buttons, one per offered range; more are made from the first when the gate offers more.</summary>
    public List<Button> _ageButtons = [];
    /// <summary>
    /// Matched to `_ageButtons` by index. It can be shorter, because a copied button without a
    /// label adds nothing here, so indexed access checks the count first.
    /// </summary>
    public List<Label> _ageButtonTexts = [];
    public RectTransform? _ageButtonArea;

    public Button? _continueButton;
    public Label? _continueButtonText;
    public Button? _updateAgeButton;
    public Label? _updateAgeButtonText;
    public Button? _supportButton;
    public Label? _supportButtonText;
    public Button? _playerIdButton;
    public Label? _playerIdButtonText;
    public Button? _termsButton;
    public Button? _privacyButton;
    public SceneObject? _privacyText;

    /// <summary>
    /// Buttons that already carry their click listener. `Add` returns false for a known button,
    /// which lets the layout run again without a second listener.
    /// </summary>
    private readonly HashSet<Button> wired = [];
    private IAgeGateExperiment? experiment;
    /// <summary>
    /// A copy of the ranges last laid out, which `RefreshAgeRanges` compares with the gate's
    /// present ones.
    /// </summary>
    private IReadOnlyList<RegionalAgeRange> offered = [];
    /// <summary>
    /// Unix seconds, or -1 without a gate. It is a copy of the gate's value, so it must be read
    /// again whenever the gate sets a new end.
    /// </summary>
    private long cooldownEndsAt = -1;
    /// <summary>
    /// Index into both `_ageButtons` and the gate's `AgeRanges`; -1 while nothing is chosen.
    /// </summary>
    private int selectedIndex = -1;
    private Routine? countdown;

    /// <summary>Unix seconds now; the wall clock unless a test gives its own.</summary>
    public Func<long> UnixNow { get; set; } = static () => WallClock.Provider.GetUtcNow().ToUnixTimeSeconds();

    public AgeGateSelectPopupState State { get; private set; }

    public int SelectedIndex => selectedIndex;

    public IAgeGateExperiment? Experiment => experiment;

    public void SetAgeGateExperiment(IAgeGateExperiment? gate)
    {
        experiment = gate;
        cooldownEndsAt = gate?.CooldownEndsAtTimestamp ?? -1;
        // The gate's own clock replaces whatever `UnixNow` held, so the countdown is measured by
        // the same time as the gate. A test clock set on the popup before this call is lost for
        // such a gate.
        if (gate is AgeGateExperiment own) UnixNow = () => own.UnixNow;
        LayOutAgeButtons(gate?.AgeRanges ?? []);
        if (_playerIdButtonText is not null)
            _playerIdButtonText.Text = string.Format(CultureInfo.InvariantCulture, PlayerIdFormat, gate?.Yelmid ?? 0);
    }

    /// <summary>
    /// Offers the ranges of the configuration now in force when they differ from those offered: a gate opened
    /// without a usable configuration offers nothing until one comes.
    /// </summary>
    public void RefreshAgeRanges()
    {
        // Equal lists return here, so a repeated call keeps the player's choice.
        if (experiment is null || experiment.AgeRanges.SequenceEqual(offered)) return;
        // A choice among the old ranges means nothing among the new ones.
        if (selectedIndex >= 0)
        {
            // The layout sets texts and positions but no colours, so the old highlight has to be
            // cleared here.
            foreach (var button in _ageButtons)
                if (button.TargetGraphic is { } graphic) graphic.Color = Color.White;
            foreach (var label in _ageButtonTexts) label.Color = Color.Black;
        }

        selectedIndex = -1;
        LayOutAgeButtons(experiment.AgeRanges);
        // In the other states `Apply` keeps Continue hidden, and it refreshes the button itself on
        // the way back to ShowOptions.
        if (State == AgeGateSelectPopupState.ShowOptions) UpdateContinueButton();
    }

    protected override void OnStart()
    {
        Apply(InitialState());
        _continueButton?.OnClick.AddListener(OnContinueButtonClick);
        _updateAgeButton?.OnClick.AddListener(OnUpdateAgeButtonClick);
        _supportButton?.OnClick.AddListener(OnCustomerSupportButtonPressed);
        _termsButton?.OnClick.AddListener(OnTosButtonPressed);
        _privacyButton?.OnClick.AddListener(OnPpButtonPressed);
        _playerIdButton?.OnClick.AddListener(OnDeleteAccountButtonPressed);
        Set(_selectAgeText, SelectAgeText);
        Set(_continueButtonText, ContinueText);
        Set(_updateAgeButtonText, UpdateAgeText);
        Set(_supportButtonText, SupportText);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }

    /// <summary>Days and hours from a whole day on ("1g 1s"), else hours, minutes and seconds ("01:02:05").</summary>
    public static string RemainingText(long seconds)
    {
        // A negative value counts as 0 and gives "00:00:00". From 86,400 on, minutes are dropped:
        // 90,000 is one day with 3,600 left over, so "1g 1s". Below that, 3,725 is 1 hour, 125 /
        // 60 = 2 minutes and 5 seconds, so "01:02:05".
        seconds = Math.Max(0, seconds);
        if (seconds >= 86_400)
            return string.Format(CultureInfo.InvariantCulture, "{0}g {1}s", seconds / 86_400, seconds % 86_400 / 3_600);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3_600, seconds % 3_600 / 60, seconds % 60);
    }

    public void OnAgeClick(Button button)
    {
        // A button outside the list gives -1 and changes nothing. Otherwise the loop recolours the
        // whole list, which also clears the previous choice.
        var index = _ageButtons.IndexOf(button);
        if (index < 0) return;
        selectedIndex = index;
        for (var i = 0; i < _ageButtons.Count; i++)
        {
            var chosen = i == index;
            if (_ageButtons[i].TargetGraphic is { } graphic) graphic.Color = chosen ? SelectedColor : Color.White;
            if (i < _ageButtonTexts.Count) _ageButtonTexts[i].Color = chosen ? Color.White : Color.Black;
        }

        UpdateContinueButton();
    }

    public void OnContinueButtonClick()
    {
        if (experiment is null)
        {
            Close();
            return;
        }

        var ranges = experiment.AgeRanges;
        // The ranges are read afresh from the gate, so the index is checked again in case the list
        // became shorter after the click.
        if (selectedIndex < 0 || selectedIndex >= ranges.Count) return;
        var range = ranges[selectedIndex];
        Logger.Info("[AgeVerificationPopupController]::OnAgeRangeSelected " + range.RangeText);
        // The answer and the cool-down end are set before the verdict, for allowed ranges too, so
        // both tracking calls receive a gate that already holds them.
        experiment.SetAttributes(range);
        experiment.SetCooldownEndsAtTimestamp();
        YelmTrackEvents.TrackAgeGateAgeProfileCreated(experiment);
        YelmTrackEvents.TrackAgeGateAgeRangeSubmitted(experiment);
        // The verdict rests on the upper end of the range alone. On a yes, the two stored gate
        // keys are deleted and saved before the tracker is enabled; a refused answer never reaches
        // that call.
        if (experiment.IsAllowedToPlay(range.Max))
        {
            Close();
            var store = StoredPreferences.Current;
            store.DeleteKey(MostrelPreferencesKeys.AgeGateExperiment);
            store.DeleteKey(MostrelPreferencesKeys.AgeGateExperimentEOSVariant);
            store.Save();
            PackageProvider.Instance.UserAcquisitionService.EnableTracker();
            return;
        }

        // The end was just set anew on the gate. With the old copy, `CountDown` could find the
        // time already over and offer the correction at once.
        cooldownEndsAt = experiment.CooldownEndsAtTimestamp;
        // The answer is on the disk before the lock shows: a quit now keeps the player locked.
        StoredPreferences.Current.Save();
        Apply(AgeGateSelectPopupState.Cooldown);
    }

    /// <summary>
    /// `selectedIndex` is kept, so a choice made in this popup is still highlighted and can be sent
    /// again or changed.
    /// </summary>
    public void OnUpdateAgeButtonClick() => Apply(AgeGateSelectPopupState.ShowOptions);

    public void OnCustomerSupportButtonPressed()
    {
        Logger.Info("[AgeVerificationPopupController]::OnCustomerSupportButtonPressed");
        SystemBrowser.OpenUrl(GDPRManager.Instance?.CustomerSupportUrl ?? GDPRManager.DefaultCustomerSupportUrl);
    }

    public void OnTosButtonPressed()
    {
        Logger.Info("[AgeVerificationPopupController]::OnTosButtonPressed");
        SystemBrowser.OpenUrl(TosPpManager.TermsOfServiceUrl);
    }

    public void OnPpButtonPressed()
    {
        Logger.Info("[AgeVerificationPopupController]::OnPpButtonPressed");
        SystemBrowser.OpenUrl(TosPpManager.PrivacyPolicyUrl);
    }

    public void OnDeleteAccountButtonPressed()
    {
        Logger.Info("[AgeVerificationPopupController]::OnDeleteAccountButtonPressed");
        GDPRManager.Instance?.OpenStatusUrl();
    }

    private AgeGateSelectPopupState InitialState()
    {
        if (experiment is null || !experiment.IsInCooldown) return AgeGateSelectPopupState.ShowOptions;
        // Uses the same one-second limit as `CountDown`. With an end of 1000, a clock at 999
        // leaves 1 and starts in Cooldown, while 1000 leaves 0 and starts in UpdateAge.
        return cooldownEndsAt - UnixNow() >= 1 ? AgeGateSelectPopupState.Cooldown : AgeGateSelectPopupState.UpdateAge;
    }

    private void Apply(AgeGateSelectPopupState state)
    {
        // The old countdown stops first, so two routines never write the failure text at the same
        // time.
        countdown?.Stop();
        countdown = null;
        State = state;
        var options = state == AgeGateSelectPopupState.ShowOptions;
        _selectionContent?.SetActive(options);
        _failureContent?.SetActive(!options);
        Set(_titleText, options ? OptionsTitle : FailureTitle);
        Show(_supportButton, !options);
        Show(_playerIdButton, !options);
        Show(_termsButton, !options);
        Show(_privacyButton, true);
        _privacyText?.SetActive(options);
        Show(_updateAgeButton, !options);
        // During Cooldown the button is visible but disabled; it becomes usable when the time has
        // run out.
        if (_updateAgeButton is not null) _updateAgeButton.Interactable = state == AgeGateSelectPopupState.UpdateAge;
        if (options)
        {
            UpdateContinueButton();
            return;
        }

        Show(_continueButton, false);
        if (_continueButton is not null) _continueButton.Interactable = false;
        if (state == AgeGateSelectPopupState.UpdateAge)
        {
            Set(_failureText, UpdateAgeFailureText);
            return;
        }

        countdown = StartRoutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            // Worked out from the clock on each pass instead of counted down, so a late tick does
            // not add to the lock.
            var remaining = cooldownEndsAt - UnixNow();
            if (remaining < 1)
            {
                // Cleared first, because `Apply` would otherwise stop the very routine that is
                // calling it.
                countdown = null;
                Apply(AgeGateSelectPopupState.UpdateAge);
                yield break;
            }

            Set(_failureText, string.Format(CultureInfo.InvariantCulture, CooldownFailureFormat, RemainingText(remaining)));
            yield return Wait.SecondsUnscaled(1);
        }
    }

    // Every offered range can be chosen and sent on, however many the gate offers.
    private void UpdateContinueButton()
    {
        var valid = experiment is not null && selectedIndex >= 0 && selectedIndex < experiment.AgeRanges.Count;
        Show(_continueButton, valid);
        if (_continueButton is not null) _continueButton.Interactable = valid;
    }

    private void LayOutAgeButtons(IReadOnlyList<RegionalAgeRange> ranges)
    {
        offered = [.. ranges];
        // Without a first button there is no template to copy, so the ranges are recorded but
        // nothing is drawn.
        if (_ageButtons.Count == 0) return;
        var template = _ageButtons[0].Owner;
        while (_ageButtons.Count < ranges.Count)
        {
            var copy = Scene.Instantiate(template, template.Parent);
            _ageButtons.Add(copy.GetBehaviour<Button>()!);
            if (copy.GetBehaviourInDescendants<Label>() is { } label) _ageButtonTexts.Add(label);
        }

        // One centred column for a few ranges, two beyond, all within the area the scene gave them.
        var columns = ranges.Count <= 4 ? 1 : 2;
        // Rounds up: 5 ranges in 2 columns give (5 + 1) / 2 = 3 rows. No ranges still count as one
        // row, which keeps the division below off zero.
        var rows = Math.Max(1, (ranges.Count + columns - 1) / columns);
        var area = _ageButtonArea?.Rect.Size ?? new Vector2(480, 320);
        const float gap = 16;
        // In a 480 by 320 area, one column is capped at 320 wide and starts at 80. Two columns get
        // (480 - 16) / 2 = 232 each and start at 0. Four rows are (320 - 48) / 4 = 68 high.
        var width = Math.Min(MaxAgeButtonWidth, (area.X - (columns - 1) * gap) / columns);
        var left = (area.X - columns * width - (columns - 1) * gap) / 2;
        var height = Math.Min(72, (area.Y - (rows - 1) * gap) / rows);
        for (var i = 0; i < _ageButtons.Count; i++)
        {
            // Declared inside the loop so that each listener captures its own button. Surplus
            // buttons are hidden, not removed, and serve again if more ranges come.
            var button = _ageButtons[i];
            button.Owner.SetActive(i < ranges.Count);
            if (i >= ranges.Count) continue;
            // Laid out again when the ranges change: each button is wired once.
            if (wired.Add(button)) button.OnClick.AddListener(() => OnAgeClick(button));
            if (i < _ageButtonTexts.Count) _ageButtonTexts[i].Text = ranges[i].RangeText;
            if (button.GetBehaviour<RectTransform>() is { } rect)
            {
                // Fills row by row from the top left, with y going down as negative. In two
                // columns of 232 by 72, index 3 is row 1, column 1, placed at (248, -88).
                var (row, column) = (i / columns, i % columns);
                rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
                rect.Pivot = new Vector2(0, 1);
                rect.SizeDelta = new Vector2(width, height);
                rect.AnchoredPosition = new Vector2(left + column * (width + gap), -row * (height + gap));
            }
        }
    }

    private void Close()
    {
        countdown?.Stop();
        countdown = null;
        // `ForceDisplayHandler` is asked only when there is no `PopupDisplayHandler`; with
        // neither, only the countdown ends.
        if (GetBehaviour<PopupDisplayHandler>() is { } display) display.OnClose();
        else GetBehaviour<ForceDisplayHandler>()?.OnClose();
    }

    private static void Show(Button? button, bool visible) => button?.Owner.SetActive(visible);

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
