using Kit.Tests.Core;
using Platform.Security;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// Stored accounts under the keyring's key, read while the keyring is locked, declined or stopped: they are
/// not there for now, so nothing replaces them, and the same player is back once the keyring answers.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UnavailableKeyringTests : IDisposable
{
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "keyring-" + Guid.NewGuid().ToString("N"));
    private readonly InMemoryPreferences preferences = new();

    public UnavailableKeyringTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Refusals => ["Locked", "Declined", "TimedOut", "NoService"];

    private async Task<AccountStorePreferences> Accounts(KeyringStatus status)
    {
        var lookup = new KeyringLookup(status, status == KeyringStatus.Found ? Key : null, "as the test has it");
        var protector = new KeyringSecretProtector(() => folder, _ => Task.FromResult(lookup), TimeSpan.FromSeconds(30));
        Assert.True(await protector.WhenReady(TimeSpan.FromSeconds(30)));
        return new AccountStorePreferences(preferences, SignInRig.AppId, AccountStorePreferences.DefaultPreferencesKey, protector);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_sign_in_while_the_keyring_cannot_be_reached_saves_nothing_and_the_player_is_the_same_once_it_answers(string refusal)
    {
        var running = await Accounts(KeyringStatus.Found);
        running.Save(SignInRig.Account(1, 11, "kept-token"));
        var stored = preferences.GetString(running.PreferencesKey!, null);
        Assert.StartsWith(SecretStore.KeyringMarker, stored, StringComparison.Ordinal);
        // What the preferences file would hold: a stopped keyring is only told from a missing one by what is stored.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"" + running.PreferencesKey + "\":\"" + stored + "\"}");

        var refused = await Accounts(Enum.Parse<KeyringStatus>(refusal));
        Assert.Empty(refused.GetAccounts()!);
        refused.Save(SignInRig.Account(2, 22, "new-token"));
        refused.Delete(11);

        Assert.Equal(stored, preferences.GetString(running.PreferencesKey!, null));
        var again = await Accounts(KeyringStatus.Found);
        Assert.Equal(1, again.GetAccounts()!.Single().GameAccount!.PlayerId.Value);
        Assert.Empty(Directory.GetFiles(folder, KeyFileSecretProtector.KeyFileName + "*"));
    }
}
