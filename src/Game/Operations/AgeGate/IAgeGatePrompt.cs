namespace Tavrin.AgeGate;

/// <summary>Opens the age gate when it is due (implemented by the screens' <c>AgeGateCoordinator</c>); the experiment reader asks after every answer.</summary>
public interface IAgeGatePrompt
{
    void ShowAgeGateSelectPopupIfNeeded();
}
