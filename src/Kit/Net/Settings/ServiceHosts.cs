namespace Quorvel.Core.Net;

/// <summary>
/// Where the maker's services live: deployment configuration, one place for every host the kit talks to.
/// This build points at reserved names that never resolve, so nothing leaves the machine by accident.
/// </summary>
public static class ServiceHosts
{
    /// <summary>Host name of the service API (the online check's host).</summary>
    public const string ApiHost = "api.quorvel.invalid";

    public const string ProductionUrl = "https://api.quorvel.invalid/";

    public const string StagingUrl = "https://api-staging.quorvel.invalid/";

    public const string InternalUrl = "https://api-internal.quorvel.invalid/";

    public const string GlobalAcceleratorUrl = "https://api-ga.quorvel.invalid/";

    /// <summary>Base URL of the external API that answers signed-token sessions.</summary>
    public const string ExternalApiUrl = "https://external-api.quorvel.invalid/";
}
