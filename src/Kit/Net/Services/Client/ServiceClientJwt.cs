using System.Text;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Makes a session from a signed token ("JWT." + the token). The payload is only read here, not verified:
/// the token goes to the server with every request, and the server checks its signature.
/// </summary>
public class ServiceClientJwt
{
    public const string JwtPrefix = "JWT.";
    public const string PbrSessionUrl = "session";
    public const string PlayerIdParam = "playerId";
    public const string ExpirationParam = "exp";
    public const string ErrorMessageHeader = "Error-Message";
    public const string InvalidJwt = "Invalid JWT";
    public const string InvalidPlayerId = "Invalid Player ID";

    /// <summary>Base URL of the external API that answers the player-id request.</summary>
    public const string ExternalApiUrl = ServiceHosts.ExternalApiUrl;

    private readonly ServiceClientBase serviceClient;
    private readonly string externalApiUrl;

    public ServiceClientJwt(ServiceClientBase serviceClient)
        : this(serviceClient, ExternalApiUrl)
    {
    }

    /// <summary>A reader that asks <paramref name="externalApiUrl"/> (ending with "/") for the player id.</summary>
    public ServiceClientJwt(ServiceClientBase serviceClient, string externalApiUrl)
    {
        ArgumentNullException.ThrowIfNull(serviceClient);
        ArgumentNullException.ThrowIfNull(externalApiUrl);
        this.serviceClient = serviceClient;
        this.externalApiUrl = externalApiUrl;
    }

    /// <summary>
    /// The payload of a token: an empty map for a blank one; none without a payload part or when the payload
    /// is not a JSON object. The payload is base64url as tokens are written, and plain base64 is read too.
    /// Throws for a payload that is no base64.
    /// </summary>
    public static Dictionary<string, object?>? ParseJwt(string? jwt)
    {
        if (string.IsNullOrWhiteSpace(jwt))
        {
            return new Dictionary<string, object?>();
        }

        var parts = jwt.Length < JwtPrefix.Length ? [] : jwt[JwtPrefix.Length..].Split('.');
        if (parts.Length < 2)
        {
            return null;
        }

        var payload = parts[1].Replace('-', '+').Replace('_', '/');
        payload = (payload.Length % 4) switch
        {
            2 => payload + "==",
            3 => payload + "=",
            _ => payload,
        };
        var text = Encoding.ASCII.GetString(Convert.FromBase64String(payload));
        try
        {
            return Quorvel.Core.JsonUtil.Json.Deserialize(text) as Dictionary<string, object?>;
        }
        catch (FormatException)
        {
            // A broken escape: the payload is no JSON object.
            return null;
        }
    }

    /// <summary>The payload's "exp" in Unix seconds as a UTC time; none when missing or not an integer.</summary>
    public static DateTime? GetJwtExpiration(string? jwt) =>
        ParseJwt(jwt) is { } payload && payload.TryGetValue(ExpirationParam, out var exp) && exp is long seconds
            ? TimeUtil.TimestampToDateTime(seconds)
            : null;

    /// <summary>The reply's 64-bit "playerId" when it is not 0.</summary>
    public static long? GetPlayerId(IDictionary<string, object?>? reply) =>
        reply is not null && reply.TryGetValue(PlayerIdParam, out var id) && id is long playerId && playerId != 0 ? playerId : null;

    public static ServiceSession CreateServiceSession(long playerId) =>
        new(null, new Yelmid(playerId), Snid.YelmisGameAccount, new Snuid(playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)), null);

    /// <summary>
    /// A session for the token. Without <paramref name="playerId"/> the external API is asked for it (one GET
    /// of "session" with the token as authorisation). An expired token is refused like a malformed one.
    /// </summary>
    public Task<Result<ServiceSession, ServiceClientJwtError>> SessionFromJwt(string? jwt, long? playerId)
    {
        try
        {
            if (jwt is null || jwt.Length < 5 || !jwt.StartsWith(JwtPrefix, StringComparison.Ordinal))
            {
                return Invalid();
            }

            // A token already past its expiry would give a session every request of which the server refuses.
            if (GetJwtExpiration(jwt) is not { } expiry || expiry <= TimeUtil.CurrentDateTime())
            {
                return Invalid();
            }

            if (playerId is { } given)
            {
                return Task.FromResult(Signed(jwt, expiry, given));
            }

            var settings = new ServicesSettings.Builder(serviceClient.Settings!)
            {
                AllowCustomServiceUrl = true,
                QuorvelServiceUrl = externalApiUrl,
            }.Build();
            var headers = new Dictionary<string, string> { ["Authorization"] = jwt };
            return serviceClient.SimpleRequestJson(PbrSessionUrl, WebMethod.Get, null, headers, settings).CallbackOrForwardErrors(finished =>
            {
                try
                {
                    var reply = finished.Result;
                    long? id;
                    string? message = null;
                    if (reply.IsSuccessful)
                    {
                        id = GetPlayerId(reply.ResponseValue);
                    }
                    else
                    {
                        id = null;
                        message = reply.Response?.GetHeader(ErrorMessageHeader);
                    }

                    return id is { } found
                        ? Signed(jwt, expiry, found)
                        : Result<ServiceSession, ServiceClientJwtError>.Error(
                            ServiceClientJwtError.Internal, string.IsNullOrEmpty(message) ? InvalidPlayerId : message);
                }
                catch (Exception e)
                {
                    return Failed(e);
                }
            });
        }
        catch (Exception e)
        {
            return Task.FromResult(Failed(e));
        }
    }

    private static Task<Result<ServiceSession, ServiceClientJwtError>> Invalid() =>
        Task.FromResult(Result<ServiceSession, ServiceClientJwtError>.Error(ServiceClientJwtError.Invalid, InvalidJwt));

    private static Result<ServiceSession, ServiceClientJwtError> Failed(Exception e) =>
        Result<ServiceSession, ServiceClientJwtError>.Error(ServiceClientJwtError.Internal, e.Message, null, e);

    private static Result<ServiceSession, ServiceClientJwtError> Signed(string jwt, DateTime expiry, long playerId)
    {
        var session = CreateServiceSession(playerId);
        session.SetToken(jwt, expiry);
        session.SetPlayerId(new Pid(playerId));
        return Result<ServiceSession, ServiceClientJwtError>.Success(session);
    }
}
