/*
 * Checks how MigrationFlow turns an old login into a new account, recovers and migrates one, and
 * rolls a migration back. A test scripts the service's answer, runs an operation and checks the
 * result along with the arguments sent or the account installed. The V2 operations answer either
 * an attach conflict or a sign-in error, while Migrate folds a conflict into a plain sign-in
 * error. Security challenges go through the rig's callbacks, after which the request is repeated
 * with the answer.
 */
using Kit.Tests.Net.Services;
using Quorvel.Authentication;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

public sealed class MigrationFlowTests : IDisposable
{
    /// <summary>
    /// Offers a captcha and no other method, which matters to the test where the player picks
    /// something else.
    /// </summary>
    private const string CaptchaDetail = "{\"security_challenge_options\":{\"captcha\":{\"id\":\"cap\",\"label\":\"https://captcha.example/\"}}}";
    private static readonly LoginCredentials Old = new(AuthenticationMethod.LegacyAnon, "draft-id", "draft-secret");

    private readonly SignInRig rig = new();
    private readonly AuthenticationFlow flow;
    private readonly MigrationFlow migration;

    /// <summary>
    /// The same flow fills both of the last two parameters, so the tests can look at flow.Account
    /// and the rig's callbacks for what the migration does.
    /// </summary>
    public MigrationFlowTests()
    {
        flow = rig.NewFlow();
        migration = new MigrationFlow(rig.Settings, rig.Identity, flow, flow);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The player id 20000000050 lies beyond the int limit of 2147483647, so cutting it down to 32
    /// bits on the way would show in the result.
    /// </summary>
    private static Result<AccountCreated, IdentityServiceError> Migrated() => SignInRig.Ok(SignInRig.Created(20_000_000_050, 5050, "migrated"));

    /// <summary>
    /// The account has to arrive in three places: the flow, the account store and the client's
    /// session. Among the arguments sent, index 3 is the partial Facebook flag and index 4 the
    /// challenge answer, null because no challenge has come up.
    /// </summary>
    [Fact]
    public void A_migration_installs_the_new_account_through_the_flow()
    {
        rig.Identity.On(nameof(IdentityServiceBase.MigrateWithSession), Migrated());
        var result = SignInRig.Done(migration.Migrate(Old, [], partialFacebookMigrationEnabled: true));
        Assert.Equal(20_000_000_050, result.SuccessValue.GameAccount!.PlayerId.Value);
        Assert.Equal(flow.Account, rig.Accounts.GetLastUsedAccount());
        Assert.Equal("migrated", rig.Client.Session!.Token);
        var sent = rig.Identity.ArgumentsOf("MigrateWithSession");
        Assert.Equal((Old, "en_US", true, null), (sent[0], sent[1], sent[3], sent[4]));
    }

    /// <summary>
    /// The first request gets the challenge, the second carries the solved captcha at index 4. Both
    /// must hold the caller's own session at index 6, by reference; losing it on the repeat would
    /// send the second request under another identity.
    /// </summary>
    [Fact]
    public void A_challenge_is_shown_once_and_the_migration_repeated_with_the_answer_keeping_the_callers_session()
    {
        rig.Identity.On(nameof(IdentityServiceBase.MigrateWithSession),
            ScriptedIdentityService.Failure<AccountCreated>(C.SecurityChallenge, detail: CaptchaDetail), Migrated());
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha);
        rig.Callbacks.OnCaptcha = f => f.CompleteChallenge("solved");
        var session = ServiceRig.SignedIn("caller-token", 5);

        var result = SignInRig.Done(migration.MigrateWithSession(Old, null, false, session));

        Assert.True(result.IsSuccessful);
        Assert.Single(rig.Callbacks.Prompts, p => p.StartsWith("challenge", StringComparison.Ordinal));
        var answer = (SecurityLoginCredentials)rig.Identity.ArgumentsOf("MigrateWithSession", 1)[4]!;
        Assert.Equal((SecurityLoginType.Captcha, "solved"), (answer.Type, answer.Secret));
        Assert.Same(session, rig.Identity.ArgumentsOf("MigrateWithSession", 0)[6]);
        Assert.Same(session, rig.Identity.ArgumentsOf("MigrateWithSession", 1)[6]);
    }

    /// <summary>
    /// The player picks Facebook, although the detail offers just a captcha and no Facebook channel
    /// is registered. The message speaks of creating an account even though the operation is a
    /// recovery, because the challenge text is shared.
    /// </summary>
    [Fact]
    public void A_challenge_the_player_fails_answers_its_error()
    {
        rig.Identity.On(nameof(IdentityServiceBase.RecoverAndMigrate), ScriptedIdentityService.Failure<AccountCreated>(C.SecurityChallenge, detail: CaptchaDetail));
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Facebook);
        var result = SignInRig.Done(migration.RecoverAndMigrateV2(Old));
        Assert.Equal("Create account failed because of security challenge", result.ErrorInfo!.Message);
        Assert.Equal(LoginError.NoLoginAvailable, result.ErrorValue.Match(_ => LoginError.Unknown, r => r.LoginError));
    }

    /// <summary>
    /// Two service categories count as a conflict. The player is named when the detail holds a
    /// readable id; with no detail or broken JSON the conflict stands with a null player.
    /// </summary>
    [Theory]
    [InlineData(C.ExtLoginAttachedToDifferentAccount, "{\"game_account_id\":\"20000000099\"}", 20_000_000_099L)]
    [InlineData(C.LoginAttachedToDifferentUserAccount, null, null)]
    [InlineData(C.ExtLoginAttachedToDifferentAccount, "[broken", null)]
    public void A_login_of_another_account_is_a_conflict_naming_its_player_when_told(C category, string? detail, long? player)
    {
        rig.Identity.On(nameof(IdentityServiceBase.MigrateWithSession), ScriptedIdentityService.Failure<AccountCreated>(category, detail: detail));
        var result = SignInRig.Done(migration.MigrateV2(Old, null, false));
        var conflict = result.ErrorValue.Match(c => c, _ => null!);
        Assert.Equal((Old, player), (conflict.LoginCredentials, conflict.PlayerId?.Value));
        Assert.Equal("MigrateToYELMIS Attach conflict: " + category, result.ErrorInfo!.Message);

        // The same scripted failure answers this second call. Migrate has no room for a conflict
        // in its error type, so it answers Unknown and drops both the credentials and the player
        // id.
        var folded = SignInRig.Done(migration.Migrate(Old, null, false));
        Assert.Equal((LoginError.Unknown, null, "Migrate to YELMIS failed due to Attach conflict"),
            (folded.ErrorValue.LoginError, folded.ErrorValue.LoginCredentials, folded.ErrorInfo!.Message));
    }

    /// <summary>
    /// Unlike a folded conflict, an ordinary service failure keeps the caller's credentials in the
    /// error.
    /// </summary>
    [Fact]
    public void Other_failures_carry_the_credentials_and_name_the_operation()
    {
        rig.Identity.On(nameof(IdentityServiceBase.RecoverAndMigrate), ScriptedIdentityService.Failure<AccountCreated>(C.MigrationFailed));
        var result = SignInRig.Done(migration.RecoverAndMigrate(Old));
        Assert.Equal((LoginError.ServiceError, Old), (result.ErrorValue.LoginError, result.ErrorValue.LoginCredentials));
    }

    /// <summary>
    /// A lost connection has a message of its own, while RollbackFailed is reported as ServiceError
    /// with the category name in the text.
    /// </summary>
    [Theory]
    [InlineData(C.NoConnection, LoginError.NoConnection, "Rollback - no Internet connection.")]
    [InlineData(C.RollbackFailed, LoginError.ServiceError, "Rollback failed with: RollbackFailed")]
    public void A_rollback_failure_names_its_cause(C category, LoginError expected, string message)
    {
        rig.Identity.On(nameof(IdentityServiceBase.RollbackYELMISToDraft5), ScriptedIdentityService.Failure<Draft5Account?>(category));
        var result = SignInRig.Done(migration.RollbackYELMISToDraft5("token", "pw"));
        Assert.Equal((expected, message), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
    }

    /// <summary>
    /// The calls with null arguments run before Dispose, so their refusal comes from the arguments;
    /// the calls after it have valid arguments and are refused because the flow is disposed.
    /// </summary>
    [Fact]
    public void After_dispose_and_without_arguments_every_operation_is_refused_without_a_request()
    {
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(migration.Migrate(null, null, false)).ErrorValue.LoginError);
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(migration.RollbackYELMISToDraft5(null, null)).ErrorValue.LoginError);
        migration.Dispose();
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(migration.Migrate(Old, null, false)).ErrorValue.LoginError);
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(migration.RecoverAndMigrate(Old)).ErrorValue.LoginError);
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(migration.RollbackYELMISToDraft5("t", null)).ErrorValue.LoginError);
        Assert.Empty(rig.Identity.Calls);

        // A flow without an identity service can still be built; the missing service is reported
        // as Preconditions when an operation runs.
        var incomplete = new MigrationFlow(rig.Settings, null, flow, flow);
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(incomplete.Migrate(Old, null, false)).ErrorValue.LoginError);
    }
}
