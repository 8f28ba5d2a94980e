/*
 * Exercises the protector that seals secrets with a key kept in a file: round trips, values stored
 * before protection, damaged texts, wrong or broken keys, file permissions and leftovers. Each
 * test works in its own temporary folder and usually asks for a new protector on the same path, so
 * a successful read proves the key came from disk and not from memory. Log lines are captured into
 * a list, both to find the expected warnings and to check that secrets stay out of them. Failures
 * are expected as a status or a false result, not as exceptions.
 */
using System.Text;
using Platform.Files;
using Platform.Security;
using Platform.Tests.Storage;

namespace Platform.Tests.Security;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the data folder
/// override is shared by the whole process.
/// </summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class KeyFileSecretProtectorTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = [];
    private readonly LogCapture capture;

    public KeyFileSecretProtectorTests() => capture = new LogCapture(log);

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Builds a new instance on every call; two calls with one name share nothing but the file.
    /// </summary>
    private KeyFileSecretProtector Protector(string name = KeyFileSecretProtector.KeyFileName) => new(folder.File(name));

    private static string Protect(ISecretProtector protector, string plain)
    {
        Assert.True(protector.TryProtect(plain, out var sealedText));
        return sealedText;
    }

    [Theory]
    [InlineData("482913")]
    [InlineData("[{\"account\":{\"token\":\"tok-1\"},\"name\":\"Zoë 🂡\"},{\"account\":null}]")]
    [InlineData("")]
    public void A_protected_text_starts_with_the_marker_hides_the_text_and_reads_back(string plain)
    {
        var protector = Protector();

        var sealedText = Protect(protector, plain);

        Assert.StartsWith(SecretStore.Marker, sealedText, StringComparison.Ordinal);
        Assert.True(SecretStore.IsProtected(sealedText));
        // Every text contains the empty one, so the check makes sense only when there is something
        // to hide.
        if (plain.Length > 0)
        {
            Assert.DoesNotContain(plain, sealedText, StringComparison.Ordinal);
        }

        var read = Protector().Unprotect(sealedText);
        Assert.Equal((SecretReadStatus.Decrypted, plain), (read.Status, read.Value));
    }

    [Fact]
    public void The_same_text_protects_differently_each_time()
    {
        var protector = Protector();
        // Equal secrets must not give equal stored texts, or a reader of the store could tell that
        // two values match.
        Assert.NotEqual(Protect(protector, "482913"), Protect(protector, "482913"));
    }

    [Fact]
    public void The_key_is_made_on_the_first_protection_only_and_only_its_owner_may_read_it()
    {
        var protector = Protector();
        var key = folder.File(KeyFileSecretProtector.KeyFileName);

        Assert.Equal(SecretReadStatus.Plain, protector.Unprotect("1234").Status);
        // A marked value with no key on disk is reported as unreadable; no key is made just to try
        // it.
        Assert.Equal(SecretReadStatus.Unreadable, protector.Unprotect(SecretStore.Marker + Convert.ToBase64String(new byte[40])).Status);
        Assert.False(File.Exists(key));

        Protect(protector, "1234");

        Assert.Equal(32, new FileInfo(key).Length);
        // Beside the key only its lock, which holds nothing.
        Assert.Equal([key, key + ".lock"], Directory.GetFiles(folder.Path).Order());
        Assert.Equal(0, new FileInfo(key + ".lock").Length);
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write only, mode 600. Windows has no such modes and the call would
            // throw there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }
    }

    [Theory]
    [InlineData(null, SecretReadStatus.Absent, null)]
    [InlineData("", SecretReadStatus.Absent, null)]
    [InlineData("482913", SecretReadStatus.Plain, "482913")]
    [InlineData("[{\"token\":\"t\"}]", SecretReadStatus.Plain, "[{\"token\":\"t\"}]")]
    public void A_value_stored_before_protection_is_read_as_it_stands(string? stored, SecretReadStatus status, string? value)
    {
        // Null and empty both count as absent with a null value, while text without the marker
        // comes back unchanged, so older stores stay readable.
        var read = Protector().Unprotect(stored);
        Assert.Equal((status, value), (read.Status, read.Value));
        Assert.Equal(value is not null, read.HasValue);
    }

    /// <summary>
    /// Each entry turns a validly sealed text into a broken one; those that ignore their input
    /// build a bad value from the marker alone.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "not base64", _ => SecretStore.Marker + "%%%not base64%%%" },
        { "too short", _ => SecretStore.Marker + Convert.ToBase64String(new byte[27]) },
        { "one bit flipped", s => Flip(s, 40) },
        { "the tag changed", s => Flip(s, 14) },
        { "cut short", s => SecretStore.Marker + Convert.ToBase64String(Convert.FromBase64String(s[SecretStore.Marker.Length..])[..^1]) },
        { "marker alone", _ => SecretStore.Marker },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_protected_value_is_unreadable_and_its_problem_never_shows_it(string name, Func<string, string> damage)
    {
        // The same instance seals and reads, so the key is right and the damage alone makes the
        // value unreadable.
        var protector = Protector();
        var damaged = damage(Protect(protector, "secret-pin-4829"));

        var read = protector.Unprotect(damaged);

        Assert.True(read.Status == SecretReadStatus.Unreadable, name);
        Assert.Null(read.Value);
        Assert.False(string.IsNullOrEmpty(read.Problem));
        // The text form of a result can end up in a log, so it must not carry a piece of the
        // secret either.
        Assert.DoesNotContain("4829", read.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_protected_with_another_key_is_unreadable()
    {
        var sealedText = Protect(Protector("first.key"), "482913");

        // Read before the second key exists, then again after the next line has made it: a missing
        // key and a wrong key must give the same status.
        var read = Protector("second.key").Unprotect(sealedText);
        Protect(Protector("second.key"), "other");

        Assert.Equal(SecretReadStatus.Unreadable, read.Status);
        Assert.Equal(SecretReadStatus.Unreadable, Protector("second.key").Unprotect(sealedText).Status);
    }

    [Fact]
    public void A_key_file_of_the_wrong_size_is_moved_aside_when_a_new_secret_is_protected()
    {
        var key = folder.File(KeyFileSecretProtector.KeyFileName);
        var old = Protect(Protector(), "old-pin");
        // Seven bytes in place of the 32 of a real key, which the log line checked below reports.
        File.WriteAllBytes(key, Encoding.ASCII.GetBytes("damaged"));

        Assert.Equal(SecretReadStatus.Unreadable, Protector().Unprotect(old).Status);
        Assert.True(File.Exists(key), "reading alone leaves the key file as it is");

        // Only protecting needs a working key, so this is the step that moves the bad file away
        // and makes a new one.
        var fresh = Protect(Protector(), "new-pin");

        Assert.Equal("new-pin", Protector().Unprotect(fresh).Value);
        Assert.Single(Directory.GetFiles(folder.Path, KeyFileSecretProtector.KeyFileName + ".unreadable-*"));
        Assert.Contains(log, line => line.Contains("has 7 bytes", StringComparison.Ordinal));
        // Both secrets contain "pin", so one search covers the old and the new.
        Assert.DoesNotContain(log, line => line.Contains("pin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_file_others_may_read_is_tightened_to_the_owner_and_still_opens_what_it_protected()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var key = folder.File(KeyFileSecretProtector.KeyFileName);
        var sealedText = Protect(Protector(), "482913");
        // Adds read access for group and others, which makes mode 644, the number expected in the
        // log.
        File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Opening the value is enough to tighten the file; no new protection is needed.
        Assert.Equal("482913", Protector().Unprotect(sealedText).Value);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        Assert.Contains(log, line => line.Contains("could be read by others (mode 644)", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporary_key_files_a_dead_run_left_are_removed_when_a_key_is_made()
    {
        var stale = folder.File(KeyFileSecretProtector.KeyFileName + ".tmp-0BAD0BAD");
        // As long as a real key, so its size alone would not give it away; it must be removed and
        // not taken into use.
        File.WriteAllBytes(stale, new byte[32]);

        var sealedText = Protect(Protector(), "482913");

        Assert.False(File.Exists(stale));
        Assert.Equal("482913", Protector().Unprotect(sealedText).Value);
    }

    [Fact]
    public void A_key_that_cannot_be_created_refuses_protection_instead_of_throwing()
    {
        // A plain file where a folder is needed makes creating the key fail on any system, without
        // relying on permissions that an administrator account would bypass.
        File.WriteAllText(folder.File("blocker"), "a file where the key's folder should be");
        var protector = new KeyFileSecretProtector(Path.Combine(folder.File("blocker"), "secret-store.key"));

        Assert.False(protector.TryProtect("482913", out var sealedText));
        // A refusal hands back no text, so a caller cannot store something half sealed.
        Assert.Null(sealedText);
        Assert.Contains(log, line => line.Contains("could not be created", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_store_keeps_its_key_in_the_data_folder_of_the_moment()
    {
        // The override is static, so the earlier value is put back in the finally block even when
        // an assertion fails.
        var previous = PersistentDataFolder.Override;
        try
        {
            PersistentDataFolder.Override = folder.File("one");
            var protector = KeyFileSecretProtector.InDataFolder();
            var sealedText = Protect(protector, "482913");
            Assert.True(File.Exists(Path.Combine(folder.File("one"), KeyFileSecretProtector.KeyFileName)));

            PersistentDataFolder.Override = folder.File("two");
            // The protector was made while the first folder was set, yet it follows the change:
            // the second folder has no key that opens this text.
            Assert.Equal(SecretReadStatus.Unreadable, protector.Unprotect(sealedText).Status);

            PersistentDataFolder.Override = folder.File("one");
            // Back in the first folder the same instance finds its old key again, so the failed
            // read did no lasting harm.
            Assert.Equal("482913", protector.Unprotect(sealedText).Value);
        }
        finally
        {
            PersistentDataFolder.Override = previous;
        }
    }

    private static string Flip(string sealedText, int index)
    {
        var bytes = Convert.FromBase64String(sealedText[SecretStore.Marker.Length..]);
        // The remainder keeps the index inside short texts: with 38 bytes, index 40 changes byte
        // 2. The exclusive or flips the lowest bit, so the byte always differs.
        bytes[index % bytes.Length] ^= 0x01;
        return SecretStore.Marker + Convert.ToBase64String(bytes);
    }
}
