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
    }

    [Fact]
    public void The_account_made_at_the_first_start_is_refreshed_at_the_next_and_no_secret_rests_in_the_clear()
    {
        string appId = SignInContainer.AppId;
        FakeIdentityService identity = FakeIdentityService.AddTo(fake, appId);
        identity.IssuesSingleSignOn = true;
        string home = Path.Combine(Path.GetTempPath(), "signin-restart-" + Guid.NewGuid().ToString("N"));
        var secrets = new HashSet<string>();
        try
        {
            string[] first = SignInProbe.Start(home, fake.Url("/"));
            FakeIdentityAccount account = identity.Accounts.Single();
            Assert.Contains("player " + account.PlayerId, first);
            Assert.Contains("ready True", first);
            Assert.Single(fake.RequestsTo("POST", identity.CreatePath));
            Assert.Empty(fake.RequestsTo("POST", identity.RefreshPath));
            secrets.UnionWith([account.Token, account.SsoToken!, account.InstallSecret]);

            string[] second = SignInProbe.Start(home, fake.Url("/"));
            Assert.Contains("player " + account.PlayerId, second);
            Assert.Contains("ready True", second);
            Assert.Single(identity.Accounts);
            Assert.Single(fake.RequestsTo("POST", identity.CreatePath));
            Assert.Single(fake.RequestsTo("POST", identity.RefreshPath));
            Assert.Equal(2, account.TokensIssued);
            secrets.UnionWith([account.Token, account.SsoToken!]);

            string folder = Path.Combine(home, "Tavrin");
            string[] files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            Assert.Contains(files, f => Path.GetFileName(f) == "preferences.json");
            foreach (string file in files)
            {
                string text = File.ReadAllText(file);
                foreach (string secret in secrets)
                {
                    Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret in the clear");
                }
            }
            foreach (string line in first.Concat(second))
            {
                Assert.DoesNotContain(secrets, secret => line.Contains(secret, StringComparison.Ordinal));
            }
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
}
