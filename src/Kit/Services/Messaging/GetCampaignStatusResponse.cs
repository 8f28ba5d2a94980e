namespace Quorvel.Drak.Services.Messaging;

/// <summary>Each asked campaign's state, by campaign id; none when the reply had no "campaigns_status".</summary>
public class GetCampaignStatusResponse
{
    public GetCampaignStatusResponse(IDictionary<string, int>? status)
    {
        campaignsStatus = status;
    }

#pragma warning disable IDE1006 // the lower-case name is part of the kit's surface
    public IDictionary<string, int>? campaignsStatus { get; }
#pragma warning restore IDE1006
}
