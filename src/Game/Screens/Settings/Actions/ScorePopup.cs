using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>The scoring rules: points for a card to a foundation, per second and per undo, as fixed texts.</summary>
public sealed class ScorePopup : Behaviour
{
    public Label? _scoringTitle;
    public Label? _aceslotTitle;
    public Label? _secondTitle;
    public Label? _undoTitle;
    public Label? _aceslot;
    public Label? _second;
    public Label? _undo;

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
