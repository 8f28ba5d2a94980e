/*
 * Runs SignInProbe as a child process several times over one data home, so nothing held in memory
 * carries over between starts. The fake server stays in the test process, which lets a test
 * compare the child's printed lines with the accounts and requests the fake recorded. The tokens
 * and secrets the fake holds are collected after the starts, since tokens change, and at the end
 * the files and the output are searched for them. One test runs two clean starts; the other kills
 * the second of four in the middle of its refresh.
 */
using ServiceFake;
using ServiceFake.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>Two starts of the kit in two processes: the account the first made is refreshed by the second, and no secret rests in the clear.</summary>
public sealed class SignInRestartTests : IClassFixture<FakeServerFixture>
{
    private readonly FakeServer fake;

    public SignInRestartTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        // The server outlives a single test, and the request counts below are exact, so each test
        // begins with an empty record.
        fake.ClearRequests();
    }

    [Fact]
    public void The_account_made_at_the_first_start_is_refreshed_at_the_next_and_no_secret_rests_in_the_clear()
    {
        var appId = SignInContainer.AppId;
        var identity = FakeIdentityService.AddTo(fake, appId);
        // Set before the first start, so that the account gets the single sign-on token that is
        // read below as non-null.
        identity.IssuesSingleSignOn = true;
        var home = Path.Combine(Path.GetTempPath(), "signin-restart-" + Guid.NewGuid().ToString("N"));
        var secrets = new HashSet<string>();
        try
        {
            var first = SignInProbe.Start(home, fake.Url("/"));
            // The reference is kept on purpose: Token and TokensIssued are read from it again
            // after the second start and then show the fake's newer values.
            var account = identity.Accounts.Single();
            Assert.Contains("player " + account.PlayerId, first);
            Assert.Contains("ready True", first);
            Assert.Single(fake.RequestsTo("POST", identity.CreatePath));
            Assert.Empty(fake.RequestsTo("POST", identity.RefreshPath));
            // Taken before the second start, because the refresh replaces the token; the set then
            // holds old and new values alike.
            secrets.UnionWith([account.Token, account.SsoToken!, account.InstallSecret]);

            var second = SignInProbe.Start(home, fake.Url("/"));
            Assert.Contains("player " + account.PlayerId, second);
            Assert.Contains("ready True", second);
            Assert.Single(identity.Accounts);
            Assert.Single(fake.RequestsTo("POST", identity.CreatePath));
            Assert.Single(fake.RequestsTo("POST", identity.RefreshPath));
            // One token from the creation and one from the refresh.
            Assert.Equal(2, account.TokensIssued);
            secrets.UnionWith([account.Token, account.SsoToken!]);

            // SignInProbe.Launch passes home as XDG_DATA_HOME, and the child's data folder lies
            // under it.
            var folder = Path.Combine(home, "Tavrin");
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            // Without this check the loop below could pass simply because the kit had saved no
            // preferences to search.
            Assert.Contains(files, f => Path.GetFileName(f) == "preferences.json");
            foreach (var file in files)
            {
                var text = File.ReadAllText(file);
                foreach (var secret in secrets)
                {
                    // The message names the file but not the secret, so a failing run doesn't
                    // print it.
                    Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret in the clear");
                }
            }

            // These lines hold standard output and standard error, with the kit's log at Trace
            // level and the text form of the login result.
            foreach (var line in first.Concat(second))
            {
                Assert.DoesNotContain(secrets, secret => line.Contains(secret, StringComparison.Ordinal));
            }

            // The counterpart to the search above: at least one value was printed in redacted
            // form, so the absence of secrets isn't merely due to silence.
            Assert.Contains(first.Concat(second), line => line.Contains("[Redacted]", StringComparison.Ordinal));
        }
        finally
        {
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public async Task A_start_killed_after_the_service_rotated_its_token_leaves_an_account_the_next_start_recovers_as_the_same_player()
    {
        var identity = FakeIdentityService.AddTo(fake, SignInContainer.AppId);
        var home = Path.Combine(Path.GetTempPath(), "signin-killed-" + Guid.NewGuid().ToString("N"));
        var secrets = new HashSet<string>();
        // Output of all four starts, the killed one included, searched together at the end.
        var lines = new List<string>();
        try
        {
            lines.AddRange(SignInProbe.Start(home, fake.Url("/")));
            var account = identity.Accounts.Single();
            Assert.Contains("player " + account.PlayerId, lines);
            secrets.UnionWith([account.Token, account.InstallSecret]);

            // The second start dies while its refresh is with the service: the token rotates, the reply is lost.
            using (var killed = SignInProbe.Launch(home, fake.Url("/")))
            {
                // Both streams are drained while the child runs, since a full pipe would block it
                // before it reaches the refresh.
                var output = killed.StandardOutput.ReadToEndAsync();
                var errors = killed.StandardError.ReadToEndAsync();
                using var arrived = new ManualResetEventSlim();
                // Called by the fake for each request while subscribed; other paths pass
                // untouched, so the child lives until its refresh arrives. The event is set after
                // Kill, so the waiting test wakes only once the kill has been issued.
                void Kill(ServiceFake.RecordedRequest request)
                {
                    if (request.Path == identity.RefreshPath)
                    {
                        killed.Kill(entireProcessTree: true);
                        arrived.Set();
                    }
                }

                fake.RequestReceived += Kill;
                try
                {
                    Assert.True(arrived.Wait(TimeSpan.FromSeconds(90)), "the second start sent no refresh");
                    Assert.True(killed.WaitForExit(30_000), "the killed start did not end");
                }
                finally
                {
                    // The fourth start may refresh as well; a handler still attached would then
                    // act on a process object already disposed.
                    fake.RequestReceived -= Kill;
                }

                // The reads end when the dead child's pipes close, so whatever it logged before
                // the kill is kept.
                lines.AddRange((await output + await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }

            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The event fires on the request's arrival, and the fake may issue the new token a
            // little later, so the count is polled for up to 30 seconds.
            while (account.TokensIssued < 2 && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(10);
            }

            Assert.Equal(2, account.TokensIssued);
            secrets.Add(account.Token);

            // The saved token is now behind the service's, so this start has to get the account
            // back with its install credentials, hence the single recovery request below.
            var third = SignInProbe.Start(home, fake.Url("/"));
            lines.AddRange(third);
            Assert.Contains("player " + account.PlayerId, third);
            Assert.Contains("ready True", third);
            Assert.Single(fake.RequestsTo("POST", identity.RecoverWithCredentialsPath));
            secrets.Add(account.Token);

            var fourth = SignInProbe.Start(home, fake.Url("/"));
            lines.AddRange(fourth);
            Assert.Contains("player " + account.PlayerId, fourth);
            // Still one recovery after the fourth start: the third saved a token good enough for a
            // normal start.
            Assert.Single(fake.RequestsTo("POST", identity.RecoverWithCredentialsPath));
            Assert.Single(identity.Accounts);
            secrets.Add(account.Token);

            foreach (var file in Directory.GetFiles(Path.Combine(home, "Tavrin"), "*", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                Assert.DoesNotContain(secrets, secret => text.Contains(secret, StringComparison.Ordinal));
            }

            Assert.DoesNotContain(lines, line => secrets.Any(secret => line.Contains(secret, StringComparison.Ordinal)));
        }
        finally
        {
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
