namespace Tavrin.Utilities.BackButton;

/// <summary>A screen that answers the back key; it decides itself what the key does.</summary>
public interface IBackButtonHandler
{
    void HandleBackButton();
}
