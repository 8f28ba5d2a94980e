/*
 * Follows a stored account through a chain of starts, each working with what the one before saved
 * or failed to save. A case brings in trouble by planting a record with Store or by setting a
 * service reply with Fake.Script, or through time-outs, prompts and parallel logins. SignsIn
 * demands success and returns the player's id, while Login hands back the result so that a failure
 * can be inspected. Request and token counts add up over a case, which tells creating, refreshing
 * and recovering apart. Each case ends with AssertNoSecretAnywhere.
 */
using Kit.Tests.Core;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using ServiceFake;
using ServiceFake.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// Starts one after another over one store against the fake: nothing a start stores, loses or is answered
/// leaves the player unable to sign in at the next one, and no token or secret shows anywhere.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SignInLockoutTests : IClassFixture<FakeServerFixture>, IDisposable
{
    // Far later than any token the fake issues, so a damaged record would be the last used one.
    private const string Future = "4102444800";

    /// <summary>
    /// xUnit makes a new test object for each case, theory rows included, so each case has its own
    /// starts while the fixture's server serves the whole class. Checks such as
    /// Identity.Accounts.Single() need the fake to hold no account from an earlier case.
    /// </summary>
    private readonly SignInStarts starts;

    public SignInLockoutTests(FakeServerFixture fixture)
    {
        starts = new SignInStarts(fixture.Server);
    }

    private FakeServer Fake => starts.Fake;

    private FakeIdentityService Identity => starts.Identity;

    public void Dispose() => starts.Dispose();

    private static Task<Result<AccountDetails, LoginErrorInfo>> Login(Drak drak) => drak.Get<AuthenticationFlowBase>().Login(false);

    /// <summary>A start that signs in; its player.</summary>
    private long SignsIn(Action<Drak.Builder>? configure = null)
    {
        var result = starts.Start(Login, configure);
        Assert.True(result.IsSuccessful, result.ToString());
        return result.SuccessValue.GameAccount!.PlayerId.Value;
    }

    /// <summary>
    /// Writes the record with the store's own Save in a separate start, so the next start meets it
    /// as stored data. Damaged records get through Parse and Save, and are turned away only when
    /// read back. The 0 merely gives Start a result.
    /// </summary>
    private void Store(string accountJson) => starts.Start(drak =>
    {
        drak.Get<AccountStoreBase>().Save(AccountDetails.Parse(new JsonReader(accountJson)));
        return Task.FromResult(0);
    });

    /// <summary>
    /// Gives empty text when there is no info, no inner error, another kind of error or a null
    /// message, so a failure of the wrong kind shows as a mismatch in the assertion and not as an
    /// exception.
    /// </summary>
    private static string Message(ErrorInfo? info) => info?.InnerError?.Error is IdentityServiceError error ? error.Message ?? string.Empty : string.Empty;

    /// <summary>
    /// Each second value is a JSON fragment placed in front of game_account, so it must be empty or
    /// end in a comma; the empty one leaves the property out. The first value only labels the case.
    /// </summary>
    public static TheoryData<string, string> UnusableCredentials => new()
    {
        { "none", "" },
        { "id 0", "\"install_credentials\":{\"id\":\"0\",\"secret\":\"damaged-secret-0\"}," },
        { "id not a number", "\"install_credentials\":{\"id\":\"abc\",\"secret\":\"damaged-secret-1\"}," },
        { "empty secret", "\"install_credentials\":{\"id\":\"6100\",\"secret\":\"\"}," },
        { "null secret", "\"install_credentials\":{\"id\":\"6101\",\"secret\":null}," },
    };

    /// <summary>
    /// The good account signs in first and the damaged record is saved after it, so the damaged one
    /// would be preferred both for its token time and for being saved last if it were not skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableCredentials))]
    public void A_stored_account_without_usable_install_credentials_is_never_chosen_and_the_next_save_drops_it(string kind, string credentials)
    {
        var player = SignsIn();
        var token = "damaged-token-" + Guid.NewGuid().ToString("N");
        starts.Secret(token);
        starts.Secret("damaged-secret-0");
        starts.Secret("damaged-secret-1");
        Store("{" + credentials + "\"game_account\":{\"app_id\":1,\"player_id\":\"5\"},\"yelmis_token\":{\"token\":\"" + token + "\",\"issued_at\":\"" + Future + "\"}}");

        // Log lines pile up over the starts, so the count is taken first and Skip(before) looks
        // only at those of the next start.
        var before = starts.LogLines.Count;
        Assert.Equal(player, SignsIn());
        Assert.Contains("engine Account store: 1 stored entries could not be read and were left out", starts.LogLines.Skip(before));
        Assert.DoesNotContain(Fake.RequestsTo("POST", Identity.RefreshPath), r => r.BodyText.Contains(token, StringComparison.Ordinal));

        // The sign-in just made saved the accounts without the unreadable entry, so this start
        // finds nothing to leave out.
        before = starts.LogLines.Count;
        Assert.Equal(player, SignsIn());
        Assert.DoesNotContain(starts.LogLines.Skip(before), line => line.Contains("left out", StringComparison.Ordinal));
        // One account on the service shows that the starts reused the player and made no second
        // one. Assert.True is used for its message, which names the row.
        Assert.True(Identity.Accounts.Count == 1, kind);
        starts.AssertNoSecretAnywhere();
    }

    /// <summary>
    /// Three ways to hold no token text: the text absent, the text empty, and a null SSO token with
    /// no yelmis_token at all. Each fragment goes last in the record, so it has no trailing comma.
    /// </summary>
    public static TheoryData<string> TokensWithoutText => [
        "\"yelmis_token\":{\"issued_at\":\"100\"}",
        "\"yelmis_token\":{\"token\":\"\",\"issued_at\":\"100\"}",
        "\"sso_token\":null",
    ];

    [Theory]
    [MemberData(nameof(TokensWithoutText))]
    public void A_stored_account_with_usable_credentials_but_no_token_text_is_recovered_once_as_the_same_player(string token)
    {
        var player = SignsIn();
        var account = Identity.Accounts.Single();
        // The install id and secret are the ones the fake gave out, so recovery can succeed. The
        // doubled braces stand for single ones in the JSON.
        var stored = FormattableString.Invariant(
            $"{{\"install_credentials\":{{\"id\":\"{account.InstallId}\",\"secret\":\"{account.InstallSecret}\"}},\"game_account\":{{\"app_id\":4242,\"player_id\":\"{player}\"}},{token}}}");
        Store(stored);

        Assert.Equal(player, SignsIn());
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));
        Assert.Empty(Fake.RequestsTo("POST", Identity.RefreshPath));
        // One token came from the creation and the second from the recovery, which ran without a
        // refresh before it because there was no token to send.
        Assert.Equal(2, account.TokensIssued);

        // The recovered token was saved, so this start refreshes it; the recovery count stays at
        // one because the counts cover the whole case.
        Assert.Equal(player, SignsIn());
        Assert.Single(Fake.RequestsTo("POST", Identity.RefreshPath));
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));
        Assert.Single(Identity.Accounts);
        starts.AssertNoSecretAnywhere();
    }

    /// <summary>
    /// No sign-in comes first, so the planted record is the only one in the store and there is no
    /// other account to fall back on.
    /// </summary>
    [Fact]
    public void A_stored_account_without_token_text_whose_credentials_the_service_does_not_know_goes_so_the_next_login_makes_a_new_one()
    {
        starts.Secret("unknown-secret");
        Store("{\"install_credentials\":{\"id\":\"1\",\"secret\":\"unknown-secret\"},\"game_account\":{\"app_id\":1,\"player_id\":\"5\"},\"yelmis_token\":{\"issued_at\":\"100\"}}");

        // The failed recovery is reported and not covered up by creating an account in the same
        // start; the record is dropped, and creation waits for the next login.
        var unknown = starts.Start(Login);
        Assert.False(unknown.IsSuccessful);
        Assert.Equal(LoginError.AccountNotFound, unknown.ErrorValue.LoginError);
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));

        var player = SignsIn();
        Assert.Equal(Identity.Accounts.Single().PlayerId, player);
        Assert.Equal(player, SignsIn());
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));
        starts.AssertNoSecretAnywhere();
    }

    [Fact]
    public void A_refresh_reply_lost_to_a_client_time_out_ends_as_no_connection_and_the_next_start_recovers_the_same_player()
    {
        var player = SignsIn();
        // The reply is held for 6 seconds against a client time-out of 1 second, so the client
        // gives up although the service has already done its part.
        Identity.DelayNextRefreshReply(TimeSpan.FromSeconds(6));

        var timedOut = starts.Start(Login, builder =>
            builder.AddDecorator<ServicesSettings>((_, settings) => new ServicesSettings.Builder(settings) { ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(1) }.Build()));
        Assert.False(timedOut.IsSuccessful);
        Assert.Equal(LoginError.NoConnection, timedOut.ErrorValue.LoginError);
        Assert.Equal("Request timed out.", Message(timedOut.ErrorInfo));
        // Creation issued the first token and the refresh whose reply was lost issued the second,
        // so the store still holds the outdated one. That is why the next start has to recover by
        // install credentials, after which a plain refresh is enough again.
        Assert.Equal(2, Identity.Accounts.Single().TokensIssued);

        Assert.Equal(player, SignsIn());
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));
        Assert.Equal(player, SignsIn());
        Assert.Single(Identity.Accounts);
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));
        starts.AssertNoSecretAnywhere();
    }

    [Fact]
    public void A_refresh_whose_account_the_credentials_no_longer_recover_reports_the_invalid_token_and_the_next_start_makes_a_new_account()
    {
        var player = SignsIn();
        // The refused refresh makes the login try recovery, which is refused too. The error handed
        // back is that of the refresh, InvalidAuthToken, not the AccountNotFound that a failed
        // recovery gives when no refresh came before it.
        Fake.Script("POST", Identity.RefreshPath, FakeIdentityService.Error(401, "yelmis.token.invalid", "The token is not this account's."));
        Fake.Script("POST", Identity.RecoverWithCredentialsPath, FakeIdentityService.Error(404, "yelmis.account.accountNotFound", "No account has these install credentials."));

        var failed = starts.Start(Login);
        Assert.False(failed.IsSuccessful);
        Assert.Equal(LoginError.InvalidAuthToken, failed.ErrorValue.LoginError);
        Assert.Equal("Token issue failed: InvalidYelmisToken Can't verify yelmis auth token.", failed.ErrorInfo!.Message);

        // The account the service does not know went with the failure, so this start is not locked out.
        var next = SignsIn();
        Assert.NotEqual(player, next);
        Assert.Equal(next, SignsIn());
        starts.AssertNoSecretAnywhere();
    }

    [Fact]
    public void Two_concurrent_logins_both_sign_in_and_the_saved_account_still_signs_in_at_the_next_start()
    {
        var player = SignsIn();

        var both = starts.Start(drak =>
        {
            var flow = drak.Get<AuthenticationFlowBase>();
            return Task.WhenAll(flow.Login(false), flow.Login(false));
        });
        Assert.All(both, result =>
        {
            Assert.True(result.IsSuccessful, result.ToString());
            Assert.Equal(player, result.SuccessValue.GameAccount!.PlayerId.Value);
            starts.Text(result);
        });
        // The second refresh met the rotated token and recovered, rotating it once more.
        Assert.Equal(2, Fake.RequestsTo("POST", Identity.RefreshPath).Count);
        Assert.Single(Fake.RequestsTo("POST", Identity.RecoverWithCredentialsPath));
        // Three tokens: one from the creation, one from the first refresh and one from the
        // recovery.
        Assert.Equal(3, Identity.Accounts.Single().TokensIssued);

        // The first start shows that whichever login saved last left usable data; the second shows
        // that this start did so too.
        Assert.Equal(player, SignsIn());
        Assert.Equal(player, SignsIn());
        Assert.Single(Identity.Accounts);
        starts.AssertNoSecretAnywhere();
    }

    /// <summary>
    /// The player entry in the last row is a marker for AccountData, which takes it out and writes
    /// player id 0 into the game account. That row's install credentials are well formed, so the
    /// player id alone must be enough for a refusal.
    /// </summary>
    public static TheoryData<string, string> DamagedCreations => new()
    {
        { "empty install credentials", "\"install_credentials\":{}," },
        { "install id not a number", "\"install_credentials\":{\"id\":\"abc\",\"secret\":\"made-secret\"}," },
        { "install id 0", "\"install_credentials\":{\"id\":\"0\",\"secret\":\"made-secret\"}," },
        { "null secret", "\"install_credentials\":{\"id\":\"9100\",\"secret\":null}," },
        { "empty secret", "\"install_credentials\":{\"id\":\"9100\",\"secret\":\"\"}," },
        { "player id 0", "\"install_credentials\":{\"id\":\"9100\",\"secret\":\"made-secret\"},\"player\":\"0\"," },
    };

    /// <summary>
    /// Builds the account part of a reply from a fragment that must be empty or end in a comma.
    /// With the marker, player becomes 0 and the marker is cut from the text; any other fragment
    /// passes unchanged with player 20000000999. The marker is matched character for character, so
    /// one written with a space would stay in the reply and leave the player id as it was.
    /// </summary>
    private static string AccountData(string credentials, string token)
    {
        var player = credentials.Contains("\"player\":\"0\"", StringComparison.Ordinal) ? "0" : "20000000999";
        var install = credentials.Replace("\"player\":\"0\",", string.Empty, StringComparison.Ordinal);
        return "{" + install + "\"game_account\":{\"app_id\":4242,\"player_id\":\"" + player + "\",\"active\":true,\"created\":true}," +
            "\"yelmis_token\":{\"token\":\"" + token + "\",\"issued_at\":\"" + Future + "\",\"expires_at\":\"" + Future + "\",\"auth_context\":[]}}";
    }

    [Theory]
    [MemberData(nameof(DamagedCreations))]
    public void A_creation_reply_whose_account_could_not_sign_in_again_is_refused_and_the_next_start_makes_a_usable_one(string kind, string credentials)
    {
        var token = "made-token-" + Guid.NewGuid().ToString("N");
        starts.Secret(token);
        starts.Secret("made-secret");
        Fake.Script("POST", Identity.CreatePath, FakeReply.Envelope(AccountData(credentials, token)));

        var refused = starts.Start(Login);
        Assert.False(refused.IsSuccessful, kind);

        // The scripted reply is used up, so the fake now creates an account itself. It is the only
        // one there and its player is the one signed in, so the refused reply left nothing behind
        // that a start would use.
        var player = SignsIn();
        Assert.Equal(Identity.Accounts.Single().PlayerId, player);
        Assert.Equal(player, SignsIn());
        starts.AssertNoSecretAnywhere();
    }

    public static TheoryData<string> ClientOperations => ["preauth", "web auth complete"];

    [Theory]
    [MemberData(nameof(ClientOperations))]
    public void Pre_authorised_creation_and_web_sign_in_refuse_replies_without_usable_install_credentials(string operation)
    {
        var token = "made-token-" + Guid.NewGuid().ToString("N");
        starts.Secret(token);
        starts.Secret("made-secret");
        var path = operation == "preauth" ? Identity.PreauthCreatePath : Identity.WebAuthCompletePath;
        // Three unusable forms: the property left out, an empty object and id 0. Each is answered
        // in a start of its own.
        foreach (var credentials in new[] { "", "\"install_credentials\":{},", "\"install_credentials\":{\"id\":\"0\",\"secret\":\"made-secret\"}," })
        {
            Fake.Script("POST", path, FakeReply.Envelope(AccountData(credentials, token)));
            var reply = starts.Start(drak => operation == "preauth"
                ? drak.Get<IdentityServiceBase>().PreauthAccountCreate("en_US")
                : drak.Get<IdentityServiceBase>().WebAuthComplete(new LoginCredentials(AuthenticationMethod.WebSession, "session-1", "web-secret")));
            Assert.False(reply.IsSuccessful, credentials);
            Assert.Equal(IdentityServiceErrorCategory.RequestParseException, reply.ErrorValue.Category);
            starts.Text(reply.ErrorValue);
        }

        starts.Secret("web-secret");
        // The refused replies must have left no account in the store, or this start would try it
        // instead of creating one.
        var player = SignsIn();
        Assert.Equal(Identity.Accounts.Single().PlayerId, player);
        starts.AssertNoSecretAnywhere();
    }

    public static TheoryData<string> RecoveringOperations => ["recover", "migrate", "recover and migrate"];

    [Theory]
    [MemberData(nameof(RecoveringOperations))]
    public void A_recovery_or_migration_without_install_credentials_in_its_reply_is_refused_and_the_current_player_signs_in_next(string operation)
    {
        var player = SignsIn();
        var token = "recovered-token-" + Guid.NewGuid().ToString("N");
        starts.Secret(token);
        starts.Secret("login-secret");
        // The discard arm stands for "recover and migrate". The switch inside the start below
        // pairs the same names with calls, so a new operation needs an arm in both.
        var path = operation switch
        {
            "recover" => Identity.RecoverPath,
            "migrate" => Identity.MigratePath,
            _ => Identity.RecoverAndMigratePath,
        };
        // An empty fragment leaves install_credentials out altogether, so the reply carries a
        // token but nothing to recover with later.
        Fake.Script("POST", path, FakeReply.Envelope(AccountData(string.Empty, token)));
        var credentials = new LoginCredentials(AuthenticationMethod.Facebook, "fb-1", "login-secret");

        // Signs in before the operation, so there is a current account that a wrongly accepted
        // reply could displace.
        var refused = starts.Start(async drak =>
        {
            var signedIn = await Login(drak);
            Assert.True(signedIn.IsSuccessful, signedIn.ToString());
            return operation switch
            {
                "recover" => await drak.Get<AuthenticationFlowBase>().Login(credentials, false),
                "migrate" => await drak.Get<MigrationFlowBase>().Migrate(credentials, [], false),
                _ => await drak.Get<MigrationFlowBase>().RecoverAndMigrate(credentials),
            };
        });
        Assert.False(refused.IsSuccessful);
        Assert.Single(Fake.RequestsTo("POST", path));

        Assert.Equal(player, SignsIn());
        Assert.Equal(player, SignsIn());
        starts.AssertNoSecretAnywhere();
    }

    [Fact]
    public void Of_two_accounts_issued_in_the_same_second_the_one_saved_last_signs_in_next_and_each_keeps_its_place()
    {
        // The clock stands still, so both accounts carry the same issue time and time alone can't
        // rank them; the order of saving has to decide.
        var second = DateTimeOffset.FromUnixTimeSeconds(1_900_000_000);
        Identity.Now = () => second;
        var first = SignsIn();
        var made = starts.Start(drak => drak.Get<AuthenticationFlowBase>().LoginNew(false));
        Assert.True(made.IsSuccessful, made.ToString());
        var latest = made.SuccessValue.GameAccount!.PlayerId.Value;
        Assert.NotEqual(first, latest);

        Assert.Equal(latest, SignsIn());
        Assert.Equal(latest, SignsIn());
        var stored = starts.Start(drak => Task.FromResult(drak.Get<AccountStoreBase>().GetAccounts()!.Select(a => a.GameAccount!.PlayerId.Value).ToArray()));
        // The list keeps the order in which the accounts were first saved, even though the later
        // entry is the one that signs in and is refreshed in between.
        Assert.Equal([first, latest], stored);
        starts.AssertNoSecretAnywhere();
    }

    /// <summary>The container with these prompts (and a login channel when given) in place of the game's none.</summary>
    private static Action<Drak.Builder> With(ScriptedCallbacks callbacks, LoginChannelBase? channel = null) => builder =>
    {
        // These settings are built from the callbacks and not from settings already there, so the
        // recovery handler and the SSO switch are set again here.
        builder.SetFactory<AuthenticationFlowSettings>(_ => new AuthenticationFlowSettings.Builder(callbacks)
        {
            HandleFrictionlessRecovery = null,
            DisableSso = true,
        }.Build());
        if (channel is not null)
        {
            builder.AddDecorator<LoginChannels>((_, channels) =>
            {
                channels.Add(channel);
                return channels;
            });
        }
    };

    /// <summary>
    /// Serializing the label quotes and escapes it, so an address with quotes or angle brackets,
    /// such as the one in the data: row, still gives valid JSON and is read back unchanged.
    /// </summary>
    private static FakeReply CaptchaChallenge(string label) => FakeIdentityService.ErrorWithDetail(
        403, "yelmis.auth.securityChallenge", "Prove you are a person.",
        "{\"security_challenge_options\":{\"captcha\":{\"id\":\"captcha-1\",\"label\":" + System.Text.Json.JsonSerializer.Serialize(label) + "}}}");

    /// <summary>
    /// Only the http and https rows are shown. On Unix .NET reads "/bare/path" as an absolute file
    /// address, so asking whether an address is absolute would not be enough; the scheme has to
    /// decide.
    /// </summary>
    public static TheoryData<string, bool> CaptchaAddresses => new()
    {
        { "https://captcha.example/c1", true },
        { "http://captcha.example/c1", true },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "/bare/path", false },
        { "ftp://captcha.example/c1", false },
        { "data:text/html,<b>x</b>", false },
    };

    [Theory]
    [MemberData(nameof(CaptchaAddresses))]
    public void Only_a_web_address_is_shown_as_a_captcha_and_the_player_signs_in_at_the_next_start(string label, bool shown)
    {
        var callbacks = new ScriptedCallbacks
        {
            OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha),
            OnCaptcha = flow => flow.CompleteChallenge("captcha-answer"),
        };
        var player = SignsIn(With(callbacks));
        // Set after the first sign-in, so an account is already stored and the challenge meets the
        // refresh of the next start.
        Fake.Script("POST", Identity.RefreshPath, CaptchaChallenge(label));

        var challenged = starts.Start(Login, With(callbacks));
        Assert.Equal(shown, callbacks.Prompts.Any(p => p.StartsWith("captcha ", StringComparison.Ordinal)));
        if (shown)
        {
            // Answering the prompt lets the refresh be sent again, and with the scripted challenge
            // used up the fake answers it itself.
            Assert.True(challenged.IsSuccessful, challenged.ToString());
            Assert.Equal(player, challenged.SuccessValue.GameAccount!.PlayerId.Value);
            Assert.Equal("captcha " + new Uri(label), callbacks.Prompts.Last());
        }
        else
        {
            Assert.False(challenged.IsSuccessful);
            Assert.Equal(LoginError.Unknown, challenged.ErrorValue.LoginError);
            Assert.Equal("SecurityMethodChoice.Captcha: Uri is not valid.", challenged.ErrorInfo!.InnerError!.Message);
        }

        // Even after a refused address the stored account must survive, so the same player
        // returns.
        Assert.Equal(player, SignsIn(With(callbacks)));
        starts.AssertNoSecretAnywhere();
    }

    public static TheoryData<string, bool, int> AttachAnswersAfterTheChallenge => new()
    {
        // A conflict returns with the channel still signed in, so the caller can resolve it.
        { "conflict", true, 0 },
        // Any other failure logs the channel out, once.
        { "server error", false, 1 },
    };

    [Theory]
    [MemberData(nameof(AttachAnswersAfterTheChallenge))]
    public void An_attach_after_a_resolved_challenge_logs_the_channel_out_only_as_its_own_answer_says(string answer, bool conflict, int logouts)
    {
        var callbacks = new ScriptedCallbacks
        {
            OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha),
            OnCaptcha = flow => flow.CompleteChallenge("captcha-answer"),
        };
        var channel = new ScriptedChannel(AuthenticationMethod.Facebook);
        starts.Secret("ext-secret");
        starts.Secret("captcha-answer");
        var second = conflict
            ? FakeIdentityService.ErrorWithDetail(409, "yelmis.account.extLoginAttachedToDifferentAccount", "Attached elsewhere.", "{\"game_account_id\":\"20000000777\"}")
            : FakeIdentityService.Error(500, "yelmis.server.internalError", "Try later.");
        // The two replies are given in order: the first attach meets the challenge, and the repeat
        // after the captcha gets the row's own answer. The number of logouts must follow that
        // second answer, not the challenge.
        Fake.Script("PUT", Identity.AttachPath, CaptchaChallenge("https://captcha.example/c1"), second);

        (var player, var attached) = starts.Start(async drak =>
        {
            var signedIn = await Login(drak);
            Assert.True(signedIn.IsSuccessful, signedIn.ToString());
            return (signedIn.SuccessValue.GameAccount!.PlayerId.Value, await drak.Get<AuthenticationFlowBase>().Attach(AuthenticationMethod.Facebook));
        }, With(callbacks, channel));

        Assert.False(attached.IsSuccessful, answer);
        Assert.Equal(2, Fake.RequestsTo("PUT", Identity.AttachPath).Count);
        Assert.Equal(logouts, channel.Logouts);
        // The error holds one of two kinds: a conflict, from which the other account's player id
        // 20000000777 is read, or another failure, which becomes -1. The check thus proves that
        // the conflict's detail came through the challenge as well.
        Assert.Equal(conflict ? 20000000777 : -1, attached.ErrorValue.Match(left => left.PlayerId!.Value.Value, _ => -1L));
        starts.Text(attached);

        Assert.Equal(player, SignsIn());
        starts.AssertNoSecretAnywhere();
    }

    [Fact]
    public void Text_forms_keep_a_failed_request_line_and_token_times_and_hide_only_the_secret_values()
    {
        // An empty reply to the creation makes the login fail, and the text of that failure must
        // still name the method and address, so that a log reader can tell which request it was.
        Fake.Script("POST", Identity.CreatePath, FakeReply.Empty());
        var empty = starts.Start(Login);
        Assert.False(empty.IsSuccessful);
        Assert.Contains("\"detail\":\"Post " + Fake.Url(Identity.CreatePath) + "\"", empty.ToString(), StringComparison.Ordinal);

        var signedIn = starts.Start(Login);
        Assert.True(signedIn.IsSuccessful, signedIn.ToString());
        var account = signedIn.SuccessValue;
        var impersonated = new AccountImpersonated(account.GameAccount, account.YelmisToken).ToString();
        var issued = TimeUtil.DateTimeToTimestamp(account.YelmisToken!.IssuedAt).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the token's text gives way to [Redacted]; the issued_at beside it must stay
        // readable.
        Assert.Contains("\"token\":{\"token\":\"[Redacted]\",\"issued_at\":\"" + issued + "\"", impersonated, StringComparison.Ordinal);
        starts.Text(impersonated);

        Assert.Equal(account.GameAccount!.PlayerId.Value, SignsIn());
        starts.AssertNoSecretAnywhere();
    }
}
