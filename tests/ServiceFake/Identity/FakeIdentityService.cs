using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace ServiceFake.Identity;

/// <summary>
/// The identity routes of the fake: anonymous account creation, token refresh and recovery with install
/// credentials, with the failure replies a real service gives. It keeps its accounts in memory.
/// </summary>
/// <remarks>
/// <code>
/// using var fake = FakeServer.Start();
/// var identity = FakeIdentityService.AddTo(fake, "app-1");
/// ... identity.Accounts[0].PlayerId, identity.Accounts[0].Token ...
/// fake.Script("POST", identity.RefreshPath, FakeReply.Json(200, "{\"http_code\":200}"));   // a success without data
/// </code>
/// Failures: an unknown install id is 404 "yelmis.account.accountNotFound"; a wrong secret is 401
/// "yelmis.auth.invalidAccountCredentials"; a refresh with a token that is not the account's last one is
/// 401 "yelmis.token.invalid"; a body that is not a JSON object, or lacks the install credentials, is 400
/// "yelmis.request.malformed". Every refresh and recovery rotates the token, so a reply that never reaches
/// the client (<see cref="DelayNextRefreshReply"/>, a client killed while waiting) leaves it holding a dead one.
/// The routes of recovery by login, migration, attach and web sign-in are only named here: tests script them.
/// </remarks>
public sealed class FakeIdentityService
{
    /// <summary>The first player id handed out; ids count up from it.</summary>
    public const long FirstPlayerId = 20_000_000_001;

    /// <summary>The account network of the identity service's game accounts.</summary>
    public const int GameAccountNetwork = 47;

    private readonly object gate = new();
    private readonly List<FakeIdentityAccount> accounts = [];
    private long nextPlayerId = FirstPlayerId;
    private long nextInstallId = 7_000_001;
    private TimeSpan? nextRefreshDelay;

    private FakeIdentityService(string appId)
    {
        AppId = appId;
        var prefix = "/yelmis/v2/app/" + appId;
        CreatePath = prefix + "/account/create";
        RefreshPath = prefix + "/token/refresh/v2";
        RecoverWithCredentialsPath = prefix + "/account/recover_with_credentials";
        PreauthCreatePath = prefix + "/preAuthAccount/create";
        RecoverPath = prefix + "/account/recover";
        AttachPath = prefix + "/account/attach";
        MigratePath = prefix + "/migrate";
        RecoverAndMigratePath = prefix + "/recoverAndMigrate";
        WebAuthCompletePath = prefix + "/web_auth/complete";
    }

    public string AppId { get; }

    /// <summary>The "app_id" of the game accounts it hands out.</summary>
    public int GameAppId { get; set; } = 4242;

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>When set, every account reply also carries a user account and a fresh single-sign-on token.</summary>
    public bool IssuesSingleSignOn { get; set; }

    /// <summary>The service's clock; the system's unless a test sets one.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    public string CreatePath { get; }

    public string RefreshPath { get; }

    public string RecoverWithCredentialsPath { get; }

    /// <summary>Answered like creation.</summary>
    public string PreauthCreatePath { get; }

    public string RecoverPath { get; }

    /// <summary>PUT.</summary>
    public string AttachPath { get; }

    public string MigratePath { get; }

    public string RecoverAndMigratePath { get; }

    public string WebAuthCompletePath { get; }

    public IReadOnlyList<FakeIdentityAccount> Accounts
    {
        get
        {
            lock (gate) return [.. accounts];
        }
    }

    public static FakeIdentityService AddTo(FakeServer server, string appId)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(appId);
        var service = new FakeIdentityService(appId);
        server.Route("POST", service.CreatePath, service.Create);
        server.Route("POST", service.RefreshPath, service.Refresh);
        server.Route("POST", service.RecoverWithCredentialsPath, service.RecoverWithCredentials);
        server.Route("POST", service.PreauthCreatePath, service.Create);
        return service;
    }

    /// <summary>An account the service already holds, as one an earlier app version made and kept the install credentials of.</summary>
    public FakeIdentityAccount AddAccount()
    {
        lock (gate)
        {
            var account = new FakeIdentityAccount(nextInstallId++, NewSecret(), nextPlayerId++);
            IssueToken(account);
            accounts.Add(account);
            return account;
        }
    }

    /// <summary>The next refresh is handled (the token rotates) but its reply goes out only after <paramref name="delay"/>.</summary>
    public void DelayNextRefreshReply(TimeSpan delay)
    {
        lock (gate) nextRefreshDelay = delay;
    }

    /// <summary>An error envelope whose error carries a "detail" object (security-challenge options, attach conflicts).</summary>
    public static FakeReply ErrorWithDetail(int httpCode, string category, string message, string detailJson) =>
        FakeReply.Json(httpCode, FormattableString.Invariant(
            $"{{\"http_code\":{httpCode},\"status_code\":{httpCode},\"error_data\":{{\"code\":{httpCode},\"category\":{Quote(category)},\"message\":{Quote(message)},\"detail\":{detailJson}}}}}"));

    /// <summary>The reply data an account operation gives for <paramref name="account"/>, with or without its install credentials.</summary>
    public string AccountData(FakeIdentityAccount account, bool withInstallCredentials)
    {
        ArgumentNullException.ThrowIfNull(account);
        lock (gate) return AccountJson(account, withInstallCredentials, created: false);
    }

    /// <summary>The error envelope of the identity service: "error_data" with code, category and message.</summary>
    public static FakeReply Error(int httpCode, string category, string message) =>
        FakeReply.Json(httpCode, FormattableString.Invariant(
            $"{{\"http_code\":{httpCode},\"status_code\":{httpCode},\"error_data\":{{\"code\":{httpCode},\"category\":{Quote(category)},\"message\":{Quote(message)}}}}}"));

    private FakeReply Create(RecordedRequest request)
    {
        if (ReadBody(request) is null)
        {
            return Malformed();
        }

        var account = AddAccount();
        return FakeReply.Envelope(AccountJson(account, withInstallCredentials: true, created: true));
    }

    private FakeReply Refresh(RecordedRequest request)
    {
        var body = ReadBody(request);
        if (body is null || !TryReadCredentials(body.Value, out var id, out var secret))
        {
            return Malformed();
        }

        lock (gate)
        {
            var account = Find(id, secret, out var failure);
            if (account is null)
            {
                return failure!;
            }

            var token = body.Value.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            if (token != account.Token)
            {
                return Error(401, "yelmis.token.invalid", "The token is not this account's.");
            }

            IssueToken(account);
            var reply = FakeReply.Envelope(AccountJson(account, withInstallCredentials: false, created: false));
            if (nextRefreshDelay is { } delay)
            {
                nextRefreshDelay = null;
                reply = reply.After(delay);
            }

            return reply;
        }
    }

    private FakeReply RecoverWithCredentials(RecordedRequest request)
    {
        var body = ReadBody(request);
        if (body is null || !TryReadCredentials(body.Value, out var id, out var secret))
        {
            return Malformed();
        }

        lock (gate)
        {
            var account = Find(id, secret, out var failure);
            if (account is null)
            {
                return failure!;
            }

            IssueToken(account);
            return FakeReply.Envelope(AccountJson(account, withInstallCredentials: true, created: false));
        }
    }

    private FakeIdentityAccount? Find(long installId, string? secret, out FakeReply? failure)
    {
        var account = accounts.Find(a => a.InstallId == installId);
        failure = account is null ? Error(404, "yelmis.account.accountNotFound", "No account has these install credentials.")
            : account.InstallSecret != secret ? Error(401, "yelmis.auth.invalidAccountCredentials", "The install secret does not match.")
            : null;
        return failure is null ? account : null;
    }

    private void IssueToken(FakeIdentityAccount account)
    {
        var now = Now();
        account.TokensIssued++;
        account.Token = FormattableString.Invariant($"tok-{account.PlayerId}-{account.TokensIssued}-{NewSecret()[..8]}");
        account.IssuedAt = now.ToUnixTimeSeconds();
        account.ExpiresAt = (now + TokenLifetime).ToUnixTimeSeconds();
        if (IssuesSingleSignOn)
        {
            account.SsoToken = FormattableString.Invariant($"sso-{account.PlayerId}-{account.TokensIssued}-{NewSecret()[..8]}");
        }
    }

    private string AccountJson(FakeIdentityAccount account, bool withInstallCredentials, bool created)
    {
        var player = account.PlayerId.ToString(CultureInfo.InvariantCulture);
        var gameAccount = FormattableString.Invariant(
            $"{{\"app_id\":{GameAppId},\"player_id\":\"{player}\",\"active\":true,\"created\":{(created ? "true" : "false")},\"logins\":[{{\"sn_id\":{GameAccountNetwork},\"yelmid\":\"{player}\"}}]}}");
        var token = FormattableString.Invariant(
            $"{{\"token\":{Quote(account.Token)},\"issued_at\":\"{account.IssuedAt}\",\"expires_at\":\"{account.ExpiresAt}\",\"auth_context\":[]}}");
        var install = FormattableString.Invariant(
            $"\"install_credentials\":{{\"id\":\"{account.InstallId}\",\"secret\":{Quote(account.InstallSecret)}}},");
        var sso = account.SsoToken is null ? string.Empty : FormattableString.Invariant(
            $",\"user_account\":{{\"id\":\"{player}\",\"name\":\"Player {player}\"}},\"sso_token\":{{\"token\":{Quote(account.SsoToken)},\"issued_at\":\"{account.IssuedAt}\",\"auth_context\":[]}}");
        return "{" + (withInstallCredentials ? install : string.Empty) + "\"game_account\":" + gameAccount + ",\"yelmis_token\":" + token + sso + "}";
    }

    private static JsonElement? ReadBody(RecordedRequest request)
    {
        try
        {
            using var document = JsonDocument.Parse(request.Body);
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Ids travel as decimal text in a JSON string, as the real service writes them.
    private static bool TryReadCredentials(JsonElement body, out long id, out string? secret)
    {
        id = 0;
        secret = null;
        if (!body.TryGetProperty("install_credentials", out var credentials) || credentials.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        if (!credentials.TryGetProperty("id", out var idText) || idText.ValueKind != JsonValueKind.String
            || !long.TryParse(idText.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out id))
        {
            return false;
        }

        secret = credentials.TryGetProperty("secret", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        return true;
    }

    private static FakeReply Malformed() => Error(400, "yelmis.request.malformed", "The request body is not what this route takes.");

    private static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static string Quote(string text) => JsonSerializer.Serialize(text);
}
