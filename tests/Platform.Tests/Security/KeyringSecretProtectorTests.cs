/*
 * Tests how KeyringSecretProtector picks its key from a look-up that is either a real Secret
 * Service on a private bus or a delegate with a chosen answer. Three outcomes run through the
 * tests: a key from the keyring, the key file instead, or no key at all, when reads give
 * Unavailable and writes are turned down. A stored value with the keyring marker is what tips the
 * choice from the key file to no key. Started stands for one start of the program and waits for
 * the look-up to end; Store and Stored go through the preferences file, so later starts on the
 * same folder see what earlier ones left.
 */
using Platform.Security;
using Platform.Storage;
using Platform.Tests.Storage;

namespace Platform.Tests.Security;

/// <summary>The secret store's key in a real Secret Service on a private session bus, and what happens without one.</summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class KeyringSecretProtectorTests : IDisposable
{
    private const string PinKey = "compliance_pin_app_7";
    private const string AccountsKey = "quorvel_accounts_v2_app";
    /// <summary>
    /// Upper limit for a single wait, so that a hang ends as a failed test. It is also the
    /// look-up's default timeout in Started, which therefore waits twice as long.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();
    /// <summary>
    /// Collects the lines of every protector in the test, so a check that a line appears once
    /// counts over all starts made so far. xUnit makes a new instance for each test, which gives
    /// each a fresh log and folder.
    /// </summary>
    private readonly List<string> log = [];
    private readonly LogCapture capture;
    /// <summary>
    /// Holds the keyrings until Dispose, so their processes are also ended when an assertion fails
    /// halfway through a test.
    /// </summary>
    private readonly List<IDisposable> keyrings = [];

    public KeyringSecretProtectorTests() => capture = new LogCapture(log);

    public void Dispose()
    {
        capture.Dispose();
        keyrings.ForEach(k => k.Dispose());
        folder.Dispose();
    }

    /// <summary>
    /// With running false only the bus is up, and with withLogin false the keyring has no default
    /// collection. A second call in one test gives a second bus and keyring that share nothing with
    /// the first.
    /// </summary>
    private PrivateKeyring Keyring(bool running = true, bool withLogin = true)
    {
        var keyring = PrivateKeyring.Start(running, withLogin);
        keyrings.Add(keyring);
        return keyring;
    }

    // A start of the store on this data folder: the look-up over the given bus (none: no session bus) has ended.
    private static async Task<KeyringSecretProtector> Started(string dataFolder, string? bus, Func<CancellationToken, Task<KeyringLookup>>? lookUp = null, TimeSpan? timeout = null)
    {
        // A look-up passed in wins over the bus, which is why such callers pass "unused" as the
        // address. With neither, it stays null, and the protector takes that as having no session
        // bus.
        lookUp ??= bus is null ? null : new SecretServiceKeyring(bus, "TavrinTests").GetOrCreateKeyAsync;
        var protector = new KeyringSecretProtector(() => dataFolder, lookUp, timeout ?? Bound);
        // True only means that the look-up has ended, with a key or without one; callers check the
        // outcome themselves. The wait is 120 s against a default look-up limit of 60 s, so the
        // protector's own timeout comes first.
        Assert.True(await protector.WhenReady(Bound * 2), "the keyring's look-up never ended");
        return protector;
    }

    /// <summary>
    /// Fails the test when the protector refuses, so use it only where a key is expected; refusals
    /// are tested through TryProtect directly.
    /// </summary>
    private static string Protect(ISecretProtector protector, string plain)
    {
        Assert.True(protector.TryProtect(plain, out var sealedText), "the value was not protected");
        return sealedText;
    }

    // Stored as the game stores it: in the preferences file of the data folder, written through.
    private static void Store(string dataFolder, params (string Key, string Value)[] values)
    {
        // Opens the existing file anew on each call, so slots that are not named keep their
        // values. The move to the keyring depends on this when it rewrites one of two values.
        using var store = new FilePreferenceStore(Path.Combine(dataFolder, FilePreferenceStore.FileName));
        foreach (var (key, value) in values)
        {
            store.SetString(key, value);
        }

        // The next protector and Stored work from the file, not from this object, so the values
        // must be on disk before the method returns.
        store.Save();
    }

    /// <summary>
    /// Reads through a new store, so the value comes from the disk as a later start would find it.
    /// </summary>
    private static string Stored(string dataFolder, string key)
    {
        using var store = new FilePreferenceStore(Path.Combine(dataFolder, FilePreferenceStore.FileName));
        return store.GetString(key);
    }

    /// <summary>
    /// The trailing wildcard also matches names that only begin with the key file's name, and
    /// subfolders are searched too, so an empty result rules out a key file lying anywhere below
    /// the folder.
    /// </summary>
    private static string[] KeyFiles(string dataFolder) =>
        Directory.GetFiles(dataFolder, KeyFileSecretProtector.KeyFileName + "*", SearchOption.AllDirectories);

    /// <summary>
    /// Reads the value back through a second start on the same bus, then opens a copy of the
    /// preferences file without a bus and with a different keyring. The two failures differ: with
    /// no key the value is Unavailable, with the wrong key it is Unreadable.
    /// </summary>
    [KeyringFact]
    public async Task With_a_keyring_the_data_folder_holds_no_key_and_a_copy_of_it_does_not_decrypt_on_its_own()
    {
        var keyring = Keyring();
        var protector = await Started(folder.Path, keyring.Address);
        Assert.True(protector.UsesKeyring, string.Join(" | ", log));

        var sealedText = Protect(protector, "482913");
        Store(folder.Path, (PinKey, sealedText));

        Assert.StartsWith(SecretStore.KeyringMarker, sealedText, StringComparison.Ordinal);
        Assert.Empty(KeyFiles(folder.Path));
        Assert.Equal("482913", (await Started(folder.Path, keyring.Address)).Unprotect(Stored(folder.Path, PinKey)).Value);

        var copy = folder.File("copied");
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(folder.Path, FilePreferenceStore.FileName), Path.Combine(copy, FilePreferenceStore.FileName));
        var elsewhere = await Started(copy, bus: null);
        // The second keyring has a home of its own, so the look-up there ends with a different key
        // from the one that sealed the copied value.
        var anotherKeyring = await Started(copy, Keyring().Address);

        Assert.Equal(SecretReadStatus.Unavailable, elsewhere.Unprotect(Stored(copy, PinKey)).Status);
        // Without a bus an empty folder would get a key file; the keyring value in the copy
        // prevents that, so the write is refused.
        Assert.False(elsewhere.TryProtect("other", out _));
        Assert.Equal(SecretReadStatus.Unreadable, anotherKeyring.Unprotect(Stored(copy, PinKey)).Status);
        Assert.Empty(KeyFiles(copy));
    }

    /// <summary>
    /// Three starts on one folder: the first seals the PIN, the second finds no keyring, the third
    /// reads the PIN again. The middle start must not make a key file, or new values would end up
    /// under another key than the stored one.
    /// </summary>
    [KeyringFact]
    public async Task A_store_started_while_the_keyring_is_stopped_loses_nothing_and_reads_the_same_once_it_runs()
    {
        var keyring = Keyring();
        Store(folder.Path, (PinKey, Protect(await Started(folder.Path, keyring.Address), "482913")));
        // Ends only the keyring process. The bus keeps its address and the keyring's home stays on
        // disk, so the restarted keyring still has the key that sealed the PIN.
        keyring.StopKeyring();

        var stopped = await Started(folder.Path, keyring.Address);

        // Both flags false is the third state: the protector has no key and has not fallen back to
        // the key file.
        Assert.False(stopped.UsesKeyring || stopped.UsesKeyFile);
        Assert.Equal(SecretReadStatus.Unavailable, stopped.Unprotect(Stored(folder.Path, PinKey)).Status);
        Assert.False(stopped.TryProtect("new-pin", out _));
        Assert.Empty(KeyFiles(folder.Path));
        Assert.Contains(log, line => line.Contains("No keyring answers", StringComparison.Ordinal));

        keyring.StartKeyring();
        var running = await Started(folder.Path, keyring.Address);

        Assert.Equal("482913", running.Unprotect(Stored(folder.Path, PinKey)).Value);
    }

    /// <summary>
    /// Seals a value while the keyring is unlocked, locks it, and starts again. The stored value
    /// needs the keyring's key, so a declined unlock leaves the protector with no key instead of
    /// moving it to the key file.
    /// </summary>
    [KeyringFact]
    public async Task A_locked_keyring_leaves_its_values_unavailable_and_protects_nothing()
    {
        var keyring = Keyring();
        var sealedText = Protect(await Started(folder.Path, keyring.Address), "482913");
        Store(folder.Path, (PinKey, sealedText));
        await new SecretServiceKeyring(keyring.Address, "TavrinTests").LockDefaultCollectionAsync(CancellationToken.None).WaitAsync(Bound);

        // The log check below expects the declined unlock, not a timeout, so the prompt has to end
        // within these 15 s.
        var locked = await Started(folder.Path, keyring.Address, timeout: TimeSpan.FromSeconds(15));

        Assert.False(locked.UsesKeyring || locked.UsesKeyFile);
        // No prompter serves the private bus: the unlock prompt ends dismissed, as when the user declines.
        Assert.Contains(log, line => line.Contains("(unlocking the keyring was declined)", StringComparison.Ordinal));
        Assert.Equal(SecretReadStatus.Unavailable, locked.Unprotect(sealedText).Status);
        Assert.False(locked.TryProtect("new-pin", out _));
        Assert.Empty(KeyFiles(folder.Path));
    }

    /// <summary>
    /// Moves two values one start at a time. A value under the key file stays readable, a rewritten
    /// one goes under the keyring, and the key file is gone only at the third start, when both
    /// stored values carry the keyring marker.
    /// </summary>
    [KeyringFact]
    public async Task An_existing_install_moves_to_the_keyring_and_its_key_file_goes_only_once_no_value_needs_it()
    {
        // Seals with the key file protector directly, at the path where the protector under test
        // looks for its key file, to set up a folder that has never used a keyring.
        var keyFile = new KeyFileSecretProtector(folder.File(KeyFileSecretProtector.KeyFileName));
        Store(folder.Path, (AccountsKey, Protect(keyFile, "[{\"account\":1}]")), (PinKey, Protect(keyFile, "482913")));
        var keyring = Keyring();

        var first = await Started(folder.Path, keyring.Address);
        Assert.Equal("[{\"account\":1}]", first.Unprotect(Stored(folder.Path, AccountsKey)).Value);
        // Rewrites only the accounts. The PIN is still sealed under the key file, so the second
        // start has to leave that file in place.
        Store(folder.Path, (AccountsKey, Protect(first, "[{\"account\":1}]")));

        var second = await Started(folder.Path, keyring.Address);
        Assert.True(File.Exists(keyFile.KeyFilePath), "the key file went while the PIN still needed it");
        Assert.Equal("482913", second.Unprotect(Stored(folder.Path, PinKey)).Value);
        Store(folder.Path, (PinKey, Protect(second, "482913")));

        var third = await Started(folder.Path, keyring.Address);
        Assert.False(File.Exists(keyFile.KeyFilePath), "the key file stayed when no value needed it");
        Assert.Equal(("[{\"account\":1}]", "482913"), (third.Unprotect(Stored(folder.Path, AccountsKey)).Value, third.Unprotect(Stored(folder.Path, PinKey)).Value));
        Assert.All([Stored(folder.Path, AccountsKey), Stored(folder.Path, PinKey)], v => Assert.StartsWith(SecretStore.KeyringMarker, v, StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing default collection counts as having no keyring: nothing stored needs one, so the
    /// key file is used. The last line starts again on the same bus and shows that the fallback's
    /// key is kept between starts.
    /// </summary>
    [KeyringFact]
    public async Task A_keyring_without_a_default_collection_makes_none_and_a_fresh_install_uses_the_key_file()
    {
        var keyring = Keyring(withLogin: false);

        var protector = await Started(folder.Path, keyring.Address);
        var sealedText = Protect(protector, "482913");

        Assert.True(protector.UsesKeyFile, string.Join(" | ", log));
        Assert.StartsWith(SecretStore.Marker, sealedText, StringComparison.Ordinal);
        Assert.Single(log, line => line.Contains("(the keyring has no default collection)", StringComparison.Ordinal));
        Assert.Equal("482913", (await Started(folder.Path, keyring.Address)).Unprotect(sealedText).Value);
    }

    /// <summary>
    /// The bus answers but nobody owns the Secret Service name. Reading the value back in a start
    /// without any bus shows that it depends on the key file alone.
    /// </summary>
    [KeyringFact]
    public async Task A_bus_with_no_keyring_on_it_uses_the_key_file_and_says_so_once()
    {
        var busOnly = Keyring(running: false);

        var protector = await Started(folder.Path, busOnly.Address);
        var sealedText = Protect(protector, "482913");
        // A second write gives the protector another chance to log, so the single line found below
        // shows that the notice is not repeated for each write.
        Protect(protector, "482914");

        Assert.True(protector.UsesKeyFile);
        Assert.StartsWith(SecretStore.Marker, sealedText, StringComparison.Ordinal);
        Assert.Single(log, line => line.Contains("No keyring on this desktop", StringComparison.Ordinal));
        Assert.Equal("482913", (await Started(folder.Path, bus: null)).Unprotect(sealedText).Value);
    }

    /// <summary>
    /// Runs the same start without a bus on two folders. The empty one gets a key file; the one
    /// that holds a keyring value gets no key at all.
    /// </summary>
    [Fact]
    public async Task Without_a_session_bus_the_key_file_is_used_unless_a_stored_value_needs_the_keyring()
    {
        var plain = await Started(folder.Path, bus: null);
        var sealedText = Protect(plain, "482913");
        Assert.True(plain.UsesKeyFile);
        Assert.Single(log, line => line.Contains("No keyring on this desktop (there is no session bus)", StringComparison.Ordinal));

        var other = folder.File("keyring-install");
        Directory.CreateDirectory(other);
        // The 40 bytes are filler, not a sealed value. The marker in front is what matters, as the
        // expected status is Unavailable and not Unreadable.
        var underKeyring = SecretStore.KeyringMarker + Convert.ToBase64String(new byte[40]);
        Store(other, (PinKey, underKeyring));
        var withKeyringValues = await Started(other, bus: null);

        Assert.Equal("482913", plain.Unprotect(sealedText).Value);
        Assert.False(withKeyringValues.UsesKeyFile);
        Assert.Equal(SecretReadStatus.Unavailable, withKeyringValues.Unprotect(underKeyring).Status);
        Assert.False(withKeyringValues.TryProtect("new-pin", out _));
        Assert.Empty(KeyFiles(other));
    }

    /// <summary>
    /// Holds the look-up open with a task that the test completes itself, checks that each call
    /// returns meanwhile, then hands over a key and sees the same protector begin to use it.
    /// </summary>
    [Fact]
    public async Task While_the_keyring_is_asked_nothing_waits_for_it_and_values_under_its_key_stay_unavailable()
    {
        var underKeyring = SecretStore.KeyringMarker + Convert.ToBase64String(new byte[40]);
        var answer = new TaskCompletionSource<KeyringLookup>();
        // Ten minutes is far beyond the waits in this test, so only the test's own answer ends the
        // look-up, not the timeout.
        var protector = new KeyringSecretProtector(() => folder.Path, cancel => answer.Task.WaitAsync(cancel), TimeSpan.FromMinutes(10));

        // Each call returns at once while the look-up is open; one that waited for it would never return here.
        var pending = await Task.Run(() => (protector.WhenReady(TimeSpan.FromMilliseconds(50)), protector.Unprotect(underKeyring).Status, protector.TryProtect("pending", out _))).WaitAsync(Bound);
        // WhenReady gives false when its own 50 ms run out first; the look-up goes on and can
        // still end well.
        Assert.False(await pending.Item1.WaitAsync(Bound), "the look-up cannot have ended yet");
        Assert.Equal((SecretReadStatus.Unavailable, false), (pending.Status, pending.Item3));

        // A 32-byte key with the values 0 to 31.
        answer.SetResult(new KeyringLookup(KeyringStatus.Found, Enumerable.Range(0, 32).Select(i => (byte)i).ToArray(), "found"));
        Assert.True(await protector.WhenReady(Bound));
        Assert.True(protector.UsesKeyring);
        Assert.Equal("now", protector.Unprotect(Protect(protector, "now")).Value);
    }

    /// <summary>
    /// The time limit is final for this protector: a key that arrives after it is not taken up, and
    /// the stored keyring value keeps the key file away.
    /// </summary>
    [Fact]
    public async Task A_keyring_that_does_not_answer_in_time_leaves_values_unavailable_for_the_run()
    {
        var underKeyring = SecretStore.KeyringMarker + Convert.ToBase64String(new byte[40]);
        Store(folder.Path, (PinKey, underKeyring));
        // The delay ends only when the protector cancels it after 1 s. The continuation also runs
        // after a cancelled delay and returns Found with a key, so the test covers a late success
        // and not just silence.
        var protector = await Started(folder.Path, "unused", cancel => Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => new KeyringLookup(KeyringStatus.Found, new byte[32], "late"), TaskScheduler.Default), TimeSpan.FromSeconds(1));

        Assert.False(protector.UsesKeyring || protector.UsesKeyFile);
        Assert.Equal(SecretReadStatus.Unavailable, protector.Unprotect(underKeyring).Status);
        Assert.False(protector.TryProtect("late", out _));
        Assert.Contains(log, line => line.Contains("did not answer within 1 s", StringComparison.Ordinal));
        Assert.Empty(KeyFiles(folder.Path));
    }

    public static TheoryData<string> NoKey => ["Locked", "Declined", "TimedOut", "Failed", "NoService"];

    /// <summary>
    /// "TimedOut" gives a late key after the cancellation, as in the test above. The other names
    /// are parsed, so each must be a KeyringStatus member; they answer at once without a key.
    /// </summary>
    private static Func<CancellationToken, Task<KeyringLookup>> Answering(string status) => status == "TimedOut"
        ? cancel => Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => new KeyringLookup(KeyringStatus.Found, new byte[32], "late"), TaskScheduler.Default)
        : _ => Task.FromResult(new KeyringLookup(Enum.Parse<KeyringStatus>(status), null, "as the test has it"));

    /// <summary>
    /// Each way of getting no key is tried on two folders. In an empty one the key file takes over
    /// with a single log line; in one with a keyring value the protector is left without a key,
    /// since a key file could not open that value.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoKey))]
    public async Task A_keyring_that_gives_no_key_uses_the_key_file_with_one_line_unless_a_stored_value_needs_the_keyring(string status)
    {
        var fresh = await Started(folder.Path, "unused", Answering(status), TimeSpan.FromSeconds(1));
        var sealedText = Protect(fresh, "482913");
        Protect(fresh, "482914");

        Assert.True(fresh.UsesKeyFile, string.Join(" | ", log));
        Assert.StartsWith(SecretStore.Marker, sealedText, StringComparison.Ordinal);
        Assert.Single(log, line => line.Contains("secrets are protected with the key file", StringComparison.Ordinal));
        Assert.Equal("482913", (await Started(folder.Path, bus: null)).Unprotect(sealedText).Value);

        // Lies inside the folder where the first protector has made its key file, but KeyFiles
        // searches downwards from here, so that file is not counted.
        var other = folder.File("keyring-install");
        Directory.CreateDirectory(other);
        var underKeyring = SecretStore.KeyringMarker + Convert.ToBase64String(new byte[40]);
        Store(other, (PinKey, underKeyring));
        var held = await Started(other, "unused", Answering(status), TimeSpan.FromSeconds(1));

        Assert.False(held.UsesKeyring || held.UsesKeyFile);
        Assert.Equal(SecretReadStatus.Unavailable, held.Unprotect(underKeyring).Status);
        Assert.False(held.TryProtect("new-pin", out _));
        Assert.Empty(KeyFiles(other));
    }

    // A value sealed under the keyring anywhere in a preferences file, however large, or across the pieces it is read in.
    [Theory]
    [InlineData(0)]
    [InlineData((64 << 10) - 7)]
    [InlineData((8 << 20) + 100)]
    public async Task A_keyring_value_anywhere_in_a_large_preferences_file_keeps_the_key_file_away(int offset)
    {
        // Every case gives a file of 9 MiB: even the largest offset, 8388708, plus 4096 is
        // 8392804, below 9437184. The offsets put the marker at the very start, across the 64 KiB
        // boundary (it begins 7 bytes before it), and 100 bytes past 8 MiB.
        var bytes = new byte[Math.Max(offset + 4096, 9 << 20)];
        bytes.AsSpan().Fill((byte)'x');
        System.Text.Encoding.ASCII.GetBytes(SecretStore.KeyringMarker).CopyTo(bytes, offset);
        // Written directly and not through Store, so that the marker stands at exactly the offset
        // under test.
        File.WriteAllBytes(folder.File(FilePreferenceStore.FileName), bytes);

        var protector = await Started(folder.Path, bus: null);

        Assert.False(protector.UsesKeyFile, "a stored keyring value was not found");
        Assert.False(protector.TryProtect("new-pin", out _));
        Assert.Empty(KeyFiles(folder.Path));
    }

    /// <summary>
    /// Writes made before the answer are kept per slot and sealed once the look-up ends, under the
    /// keyring when it gives a key and under the key file when it is declined. The markers are
    /// spelled out here, so a change to the stored prefix fails this test.
    /// </summary>
    [Theory]
    [InlineData("Found", "~aes-gcm:keyring:v1:")]
    [InlineData("Declined", "~aes-gcm:v1:")]
    public async Task A_write_made_while_the_keyring_is_asked_is_kept_in_memory_and_stored_once_it_answers(string status, string marker)
    {
        var answer = new TaskCompletionSource<KeyringLookup>();
        var protector = new KeyringSecretProtector(() => folder.Path, cancel => answer.Task.WaitAsync(cancel), TimeSpan.FromMinutes(10));
        var stored = new List<(string Slot, string Text)>();

        Assert.Equal(SecretWrite.Deferred, protector.Write("first", "accounts", t => stored.Add(("accounts", t))));
        // Replaces the first write to the same slot, so only "second" may reach the callback
        // later.
        Assert.Equal(SecretWrite.Deferred, protector.Write("second", "accounts", t => stored.Add(("accounts", t))));
        Assert.Equal(SecretWrite.Deferred, protector.Write("pin", "pin", t => stored.Add(("pin", t))));
        // Drops the kept PIN, so its callback must not run when the answer comes.
        protector.Forget("pin");
        Assert.Equal(("second", null), (protector.Pending("accounts"), protector.Pending("pin")));
        Assert.Empty(stored);

        var key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        answer.SetResult(new KeyringLookup(Enum.Parse<KeyringStatus>(status), status == "Found" ? key : null, "as the test has it"));
        // The checks below read the list straight away, so kept writes have to be stored before
        // WhenReady completes.
        Assert.True(await protector.WhenReady(Bound));

        var (slot, text) = Assert.Single(stored);
        Assert.Equal("accounts", slot);
        Assert.StartsWith(marker, text, StringComparison.Ordinal);
        Assert.Equal("second", protector.Unprotect(text).Value);
        Assert.Null(protector.Pending("accounts"));
        // With the key settled, a write seals and runs its callback before it returns, so the last
        // entry is already "third" on the next line.
        Assert.Equal(SecretWrite.Stored, protector.Write("third", "accounts", t => stored.Add(("accounts", t))));
        Assert.Equal("third", protector.Unprotect(stored[^1].Text).Value);
    }

    /// <summary>
    /// Deferred is no promise to store. The locked keyring gives no key and the stored PIN rules
    /// out the key file, so the kept write is dropped without its callback running, and later
    /// writes are Refused.
    /// </summary>
    [Fact]
    public async Task A_write_kept_while_the_keyring_is_asked_is_not_stored_when_stored_values_need_a_key_that_never_came()
    {
        var underKeyring = SecretStore.KeyringMarker + Convert.ToBase64String(new byte[40]);
        Store(folder.Path, (PinKey, underKeyring));
        var answer = new TaskCompletionSource<KeyringLookup>();
        var protector = new KeyringSecretProtector(() => folder.Path, cancel => answer.Task.WaitAsync(cancel), TimeSpan.FromMinutes(10));
        var stored = new List<string>();

        Assert.Equal(SecretWrite.Deferred, protector.Write("new-pin", PinKey, stored.Add));
        answer.SetResult(new KeyringLookup(KeyringStatus.Locked, null, "the keyring is locked"));
        Assert.True(await protector.WhenReady(Bound));

        Assert.Empty(stored);
        Assert.Null(protector.Pending(PinKey));
        Assert.Equal(SecretWrite.Refused, protector.Write("newer-pin", PinKey, stored.Add));
        Assert.Empty(KeyFiles(folder.Path));
    }
}
