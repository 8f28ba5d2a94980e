namespace Tavrin.Services.Consent;

/// <summary>The system's tracking-permission request, as the terms manager asks it after an acceptance (implemented by <c>ATTrackingHelper</c>).</summary>
public interface ITrackingRequest
{
    void RequestTrackingAuthorization();
}
