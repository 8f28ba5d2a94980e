using Platform.Localisation;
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
        Set(_scoringTitle, Localization.Get("Scoring"));
        Set(_aceslotTitle, Localization.Get("MoveToAceSlot"));
        Set(_secondTitle, Localization.Get("EverySecond"));
        Set(_undoTitle, Localization.Get("Undo"));
        Set(_aceslot, "300");
        Set(_second, "-5");
        Set(_undo, "-400");
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
