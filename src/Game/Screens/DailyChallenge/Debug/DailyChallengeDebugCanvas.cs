using System.Globalization;
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Widgets;
using Tavrin.Build;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// The developer menu of the daily-challenge screens, in editor, debug and ad-hoc builds only: trophy
/// popup previews of made-up months, the no-connection popup, a filled trophy room, two win broadcasts
/// and a wipe of the stored data. Drawing circles with the pointer held opens it.
/// </summary>
public sealed class DailyChallengeDebugCanvas : Behaviour, IFrameDemand
{
    public const float MinPointDistance = 10;
    public const int MinGesturePoints = 10;

    internal Button _buttonTemplate = null!;
    internal SceneObject _buttonParent = null!;
    internal DailyChallengeCanvas _dailyChallengeCanvas = null!;
    internal int _bronzeLimit = 10;
    internal int _silverLimit = 20;
    internal int _goldLimit = 30;
    internal int numOfCircleToShow = 2;
    private readonly List<Vector2> _gestureDetector = [];
    private int _debugTrophyCount;
    private int _debugMonthTrophyCount;
    private int _debugYearTrophyCount;
    private Vector2 _gestureSum;
    private float _gestureLength;
    private int _gestureCount;

    /// <summary>Which build this is; the scene may give a development build its own.</summary>
    public Func<BuildType> Configuration { get; set; } = BuildInfo.getConfiguration;

    public Func<bool> IsEngineEditor { get; set; } = static () => BuildInfo.isEngineEditor;

    /// <summary>What quitting means for the host running the scene ("Clear Player Data" quits).</summary>
    public Action QuitApplication { get; set; } = static () => { };

    public int GestureCount => _gestureCount;

    public IReadOnlyList<Vector2> GesturePoints => _gestureDetector;

    public IReadOnlyList<(string Label, Action Action)> Entries { get; private set; } = [];

    private bool IsProduction => Configuration() == BuildType.PRODUCTION && !IsEngineEditor();

    protected override void OnCreate()
    {
        if (IsProduction)
        {
            _buttonParent.SetActive(false);
            Owner.SetActive(false);
            return;
        }

        Entries =
        [
            ("Win", () => MostrelMessenger.Broadcast(MostrelMessengerEvents.DebugGameWon, false)),
            ("Win (No Ads)", () => MostrelMessenger.Broadcast(MostrelMessengerEvents.DebugGameWon, true)),
            ("Trophy PP +1 (UI Only)", () => ShowTrophyPreview(1)),
            ("Trophy PP +10 (UI Only)", () => ShowTrophyPreview(10)),
            ("Trophy PP +20 (UI Only)", () => ShowTrophyPreview(20)),
            ("No Connection PP (UI Only)", () => _dailyChallengeCanvas.ShowEventPopUp(EventPopUpType.NoInternet)),
            ("Show All Trophies (Debug Data)", () => _dailyChallengeCanvas.DebugShowAllTrophiesInTrophyRoom()),
            ("Clear Player Data", ClearPlayerData),
            ("Hide", () => _buttonParent.SetActive(false)),
        ];
        foreach (var (label, action) in Entries)
        {
            var button = Scene.Instantiate(_buttonTemplate.Owner, _buttonParent).GetBehaviour<Button>()!;
            button.Owner.Name = label;
            if (button.Owner.GetBehaviourInDescendants<Label>(includeInactive: true) is { } text) text.Text = label;
            button.OnClick.AddListener(action);
        }

        _buttonParent.SetActive(false);
    }

    // The gesture is read while the button is held, which brings frames of its own; letting go clears it.
    public double SecondsUntilFrame(FrameClock clock) =>
        !IsProduction && (InputDispatcher.For(Scene).IsPressed || _gestureDetector.Count > 0) ? 0 : double.PositiveInfinity;

    protected override void OnFrame()
    {
        if (IsProduction) return;
        if (IsGestureDone()) _buttonParent.SetActive(true);
    }

    /// <summary>
    /// One frame of the circle gesture: points while the left button is held (each more than 10 pixels
    /// from the last), a turn back resets; a closed path longer than a quarter of the screen's width plus
    /// height counts as a circle, and enough circles open the menu. Letting go starts again.
    /// </summary>
    public bool IsGestureDone()
    {
        var input = InputDispatcher.For(Scene);
        if (!input.IsPressed)
        {
            _gestureDetector.Clear();
            _gestureCount = 0;
            return false;
        }

        var at = input.Position;
        if (_gestureDetector.Count == 0 || Vector2.Distance(_gestureDetector[^1], at) > MinPointDistance) _gestureDetector.Add(at);
        if (_gestureDetector.Count < MinGesturePoints) return false;

        _gestureSum = Vector2.Zero;
        _gestureLength = 0;
        var previous = Vector2.Zero;
        for (var i = 0; i < _gestureDetector.Count - 2; i++)
        {
            var step = _gestureDetector[i + 1] - _gestureDetector[i];
            if (i > 0 && Vector2.Dot(previous, step) < 0)
            {
                _gestureDetector.Clear();
                _gestureCount = 0;
                return false;
            }

            _gestureSum += step;
            _gestureLength += step.Length();
            previous = step;
        }

        var size = Scene.Screen.Width + Scene.Screen.Height;
        if (_gestureLength > size / 4 && _gestureSum.Length() < size / 8)
        {
            _gestureDetector.Clear();
            _gestureCount++;
        }

        return _gestureCount >= numOfCircleToShow;
    }

    /// <summary>The trophy popup of a made-up month: its id is formed before the count moves, and a full month moves the preview on.</summary>
    public MonthlyProgress ShowTrophyPreview(int step)
    {
        var yearDigit = _debugYearTrophyCount % 2 != 0 ? 1 : 0;
        var monthId = int.Parse(string.Format(CultureInfo.InvariantCulture, "202{0}{1:00}", yearDigit, _debugMonthTrophyCount + 1), CultureInfo.InvariantCulture);
        _debugTrophyCount = Math.Clamp(_debugTrophyCount + step, 0, _goldLimit);
        var count = _debugTrophyCount;
        if (_debugTrophyCount == _goldLimit)
        {
            _debugMonthTrophyCount = (_debugMonthTrophyCount + 1) % 12;
            if (_debugMonthTrophyCount == 0) _debugYearTrophyCount++;
            _debugTrophyCount = 0;
        }

        var progress = new MonthlyProgress
        {
            monthId = monthId,
            totalWin = count,
            bronzeTrophyLimit = _bronzeLimit,
            silverTrophyLimit = _silverLimit,
            totalDays = _goldLimit,
        };
        Logger.Info(string.Format(CultureInfo.InvariantCulture, "202{0}-{1:00}-{2}", yearDigit, _debugMonthTrophyCount, count));
        _dailyChallengeCanvas.ShowTrophyPopUpDebug(progress);
        return progress;
    }

    private void ClearPlayerData()
    {
        var store = StoredPreferences.Current;
        store.DeleteAll();
        store.Save();
        QuitApplication();
    }
}
