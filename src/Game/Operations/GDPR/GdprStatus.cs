namespace Tavrin.Operations.GDPR;

/// <summary>Where the player's data-protection request stands, as the status service reports it.</summary>
public enum GdprStatus
{
    None = 0,
    Suspend = 1,
    PendingDelete = 2,
    Delete = 3,
}
