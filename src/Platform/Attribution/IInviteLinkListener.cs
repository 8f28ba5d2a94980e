namespace Platform.Attribution;

/// <summary>Hears the outcome of one invite-link request.</summary>
public interface IInviteLinkListener
{
    void OnInviteLinkGenerated(string link);

    void OnInviteLinkGenerationFailed(string error);
}
