using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>The scoring rules: points for a card to a foundation, per second and per undo, as fixed texts.</summary>
public sealed class ScorePopup : Behaviour
{
    internal Label? _scoringTitle;
    internal Label? _aceslotTitle;
    internal Label? _secondTitle;
    internal Label? _undoTitle;
    internal Label? _aceslot;
    internal Label? _second;
    internal Label? _undo;

    protected override void OnStart()
    {
        PopupTexts.Translate(_scoringTitle, "Scoring");
        PopupTexts.Translate(_aceslotTitle, "MoveToAceSlot");
        PopupTexts.Translate(_secondTitle, "EverySecond");
        PopupTexts.Translate(_undoTitle, "Undo");
        PopupTexts.Set(_aceslot, "300");
        PopupTexts.Set(_second, "-5");
        PopupTexts.Set(_undo, "-400");
    }
}
