namespace Tavrin.Services.Consent;

/// <summary>Where the terms manager's popups open (implemented by the screens' <c>TosPpCoordinator</c>).</summary>
public interface ILegalPopups
{
    /// <summary>The mandatory terms popup, at most one at a time.</summary>
    void ShowLegalPopup();

    /// <summary>The dated notice of the privacy policy's update, once, within its window.</summary>
    void ShowNewPPPopupIfNeeded();
}
