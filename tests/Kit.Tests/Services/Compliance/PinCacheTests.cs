/*
 * Runs the real PIN cache and compliance client against a fake server, with the kit clock fixed so
 * that a stored PIN can be given an exact age. A typical test seeds the preferences through
 * Stored, asks the cache through Get, and then reads Fetches to tell a cached answer from a new
 * request. The constructor replaces two process-wide settings, the clock override and the log
 * sink, and Dispose puts them back. That shared state is why the class belongs to the process-wide
 * collection.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Platform.Diagnostics;
using Platform.Security;
using Platform.Storage;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;
using Quorvel.Drak.Services.Compliance.Impl;
using ServiceFake;
using ServiceFake.Compliance;

namespace Kit.Tests.Services.Compliance;

/// <summary>
/// The PIN cache over the fake: the seven-day rule on a manual kit clock, the keys per app and player, and the PIN
/// kept protected in a real preferences file.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class PinCacheTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private const long Player = 4242;
    /// <summary>
    /// The key is built from the app id and then the player id. The ending 4242 repeats Player as
    /// text and must change with it, or the seeded entries will not be the ones the cache looks up.
    /// </summary>
    private const string PinKey = "compliance_pin_" + ServiceRig.AppId + "_4242";
    private const string TimestampKey = PinKey + "_timestamp";

    // Near the real time, so neighbours that read the kit clock are not thrown far off.
    private static readonly DateTime Now = DateTime.SpecifyKind(DateTime.UtcNow.Date.AddHours(DateTime.UtcNow.Hour), DateTimeKind.Utc);

    private readonly FakeServer fake;
    private readonly FakeComplianceService compliance;
    private readonly ServiceRig rig;
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and key
    /// file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-pin-" + Guid.NewGuid().ToString("N"));
    private readonly KeyFileSecretProtector protector;
    private readonly InMemoryPreferences preferences = new();
    private readonly CompliancePinCache cache;
    /// <summary>
    /// Filled by the sink installed in the constructor, under a lock because entries can arrive
    /// from threads other than the test's.
    /// </summary>
    private readonly List<string> log = [];
    private readonly Action<EngineLogEntry> previousSink;

    /// <summary>
    /// The server is shared by all cases through the fixture, so its recorded requests are cleared
    /// first. Otherwise Fetches would include the requests of earlier cases.
    /// </summary>
    public PinCacheTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        // Two players are served: the signed-in one, and 777 for the test that asks for somebody
        // else's PIN.
        compliance = FakeComplianceService.AddTo(fake, ServiceRig.AppId).Serve(Player).Serve(777);
        rig = new ServiceRig(fake);
        // With a user session the cache takes the player from the session, which is why most tests
        // pass null as the player.
        rig.Client.SetSession(ServiceRig.SignedIn("user-token", Player));
        protector = new KeyFileSecretProtector(Path.Combine(folder, KeyFileSecretProtector.KeyFileName));
        cache = new CompliancePinCache(preferences, new ComplianceService(rig.Client), rig.Client, protector);
        TimeUtil.OverrideDateTimeUtc = Now;
        // The old sink has to be read before the next line replaces it, or Dispose would have
        // nothing to restore.
        previousSink = EngineLog.Sink;
        EngineLog.Sink = entry => { lock (log) log.Add(entry.Message); };
    }

    /// <summary>
    /// The static settings are restored before the folder is deleted, so a failing delete cannot
    /// leave them changed for later tests. A folder that was never created is not an error.
    /// </summary>
    public void Dispose()
    {
        EngineLog.Sink = previousSink;
        TimeUtil.OverrideDateTimeUtc = null;
        rig.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Counts PIN requests for the signed-in player since the constructor cleared the list; the one
    /// made for player 777 is checked by other means.
    /// </summary>
    private int Fetches => fake.RequestsTo("POST", compliance.PinPath(Player)).Count;

    /// <summary>
    /// Writes the protected PIN and its timestamp as a pair, bypassing the cache. The age is
    /// subtracted from Now, so a negative age gives a time in the future: minus one hour is stored
    /// as Now plus one hour.
    /// </summary>
    private void Stored(string pin, TimeSpan age)
    {
        Assert.True(protector.TryProtect(pin, out var sealedPin));
        preferences.SetString(PinKey, sealedPin);
        preferences.SetLong(TimestampKey, TimeUtil.DateTimeToTimestamp(Now - age));
    }

    /// <summary>
    /// Asks for the session's player and fails the test at once if the cache reports an error, so
    /// callers may use the returned PIN directly.
    /// </summary>
    private string Get()
    {
        var result = rig.Await(cache.Get(null));
        Assert.True(result.IsSuccessful, result.ToString());
        return result.SuccessValue;
    }

    [Fact]
    public void A_fetched_pin_is_stored_protected_with_its_time_and_handed_out_again_without_a_request()
    {
        var first = Get();

        Assert.Equal(compliance.PinsIssued(Player).Single(), first);
        var stored = preferences.GetString(PinKey);
        Assert.StartsWith(SecretStore.Marker, stored, StringComparison.Ordinal);
        Assert.DoesNotContain(first, stored, StringComparison.Ordinal);
        Assert.Equal(TimeUtil.DateTimeToTimestamp(Now), preferences.GetLong(TimestampKey));

        Assert.Equal(first, ServiceRig.Done(cache.Get(null)).SuccessValue);
        // The count is still one after two reads, so the second PIN came from the preferences.
        Assert.Equal(1, Fetches);
    }

    /// <summary>
    /// The flag says whether the stored PIN may still be handed out. The limit is exclusive: 7 days
    /// less one second is served, exactly 7 days is not. A timestamp ahead of the clock is rejected
    /// too, so a clock that was set back cannot prolong a PIN's life.
    /// </summary>
    public static TheoryData<string, TimeSpan, bool> Ages => new()
    {
        { "just stored", TimeSpan.Zero, true },
        { "6 days 23 hours", TimeSpan.FromDays(7) - TimeSpan.FromHours(1), true },
        { "one second short of 7 days", TimeSpan.FromDays(7) - TimeSpan.FromSeconds(1), true },
        { "exactly 7 days", TimeSpan.FromDays(7), false },
        { "8 days", TimeSpan.FromDays(8), false },
        { "an hour in the future", -TimeSpan.FromHours(1), false },
        { "a year in the future", -TimeSpan.FromDays(365), false },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void A_stored_pin_is_valid_strictly_before_its_time_plus_7_days(string name, TimeSpan age, bool cached)
    {
        Stored("old-pin", age);

        var pin = Get();

        // The row's name is passed as the failure message, because a plain comparison of booleans
        // would not tell which age failed.
        Assert.True(cached == (pin == "old-pin"), name);
        Assert.Equal(cached ? 0 : 1, Fetches);
        if (!cached)
        {
            // A new PIN must replace both entries. If the old timestamp stayed, the new PIN would
            // count as expired at the next read.
            Assert.Equal(pin, protector.Unprotect(preferences.GetString(PinKey)).Value);
            Assert.Equal(TimeUtil.DateTimeToTimestamp(Now), preferences.GetLong(TimestampKey));
        }
    }

    /// <summary>
    /// Each row deletes one half of the pair. The PIN is only an hour old, so its age cannot be
    /// what causes the fetch.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_pin_without_its_timestamp_or_the_reverse_is_ignored(bool pin, bool timestamp)
    {
        Stored("old-pin", TimeSpan.FromHours(1));
        if (!pin) preferences.DeleteKey(PinKey);
        if (!timestamp) preferences.DeleteKey(TimestampKey);

        Assert.NotEqual("old-pin", Get());
        Assert.Equal(1, Fetches);
    }

    [Fact]
    public void Another_player_or_app_uses_keys_of_its_own()
    {
        Stored("pin-of-4242", TimeSpan.FromHours(1));
        // Under user authentication an explicit player id is refused, so internal authentication
        // has to be set before the two calls below.
        rig.Client.SetInternalAuth();

        var other = rig.Await(cache.Get(new Pid(777))).SuccessValue;
        var own = rig.Await(cache.Get(new Pid(Player))).SuccessValue;

        Assert.Equal(compliance.PinsIssued(777).Single(), other);
        // The stored PIN of 4242 is still returned after the fetch for 777, so the one write did
        // not touch the other's entry.
        Assert.Equal("pin-of-4242", own);
        Assert.True(preferences.HasKey("compliance_pin_" + ServiceRig.AppId + "_777_timestamp"));

        // The second rig shares the preferences, the protector and the fake server with the first.
        // Only the app id differs, so a PIN found here would mean that the key ignores it.
        using var otherApp = new ServiceRig(fake, settings => settings.QuorvelAppId = "other-app");
        otherApp.Client.SetSession(ServiceRig.SignedIn("user-token", Player));
        FakeComplianceService.AddTo(fake, "other-app").Serve(Player);
        var elsewhere = otherApp.Await(new CompliancePinCache(preferences, new ComplianceService(otherApp.Client), otherApp.Client, protector).Get(null));
        Assert.NotEqual("pin-of-4242", elsewhere.SuccessValue);
        Assert.True(preferences.HasKey("compliance_pin_other-app_4242"));
    }

    [Fact]
    public void A_plain_pin_from_before_is_still_read_and_is_protected_at_the_next_write()
    {
        // Written straight to the preferences without the protector. At one day old it is valid,
        // and the read must hand it out and leave it in plain form.
        preferences.SetString(PinKey, "135790");
        preferences.SetLong(TimestampKey, TimeUtil.DateTimeToTimestamp(Now - TimeSpan.FromDays(1)));

        Assert.Equal("135790", Get());
        Assert.Equal("135790", preferences.GetString(PinKey));

        // Moving the time back to 8 days expires the PIN, which forces a fetch and with it the
        // write that protects the entry.
        preferences.SetLong(TimestampKey, TimeUtil.DateTimeToTimestamp(Now - TimeSpan.FromDays(8)));
        var fresh = Get();

        Assert.True(SecretStore.IsProtected(preferences.GetString(PinKey)));
        Assert.Equal(fresh, protector.Unprotect(preferences.GetString(PinKey)).Value);
    }

    [Fact]
    public void A_protected_pin_that_does_not_decrypt_is_logged_without_it_and_a_new_one_is_fetched()
    {
        // A protector with a key file of its own seals the PIN, so the cache's protector cannot
        // open it. The timestamp is set to Now to rule out expiry as the reason for the new fetch.
        var foreign = new KeyFileSecretProtector(Path.Combine(folder, "another.key"));
        Assert.True(foreign.TryProtect("246802", out var sealedPin));
        preferences.SetString(PinKey, sealedPin);
        preferences.SetLong(TimestampKey, TimeUtil.DateTimeToTimestamp(Now));

        var pin = Get();

        Assert.NotEqual("246802", pin);
        Assert.Equal(1, Fetches);
        var line = Assert.Single(log, l => l.Contains($"privacy PIN under '{PinKey}'", StringComparison.Ordinal));
        Assert.Contains("unreadable", line, StringComparison.Ordinal);
        // Neither the PIN nor its sealed form may reach the log; the entry is identified by its
        // key alone.
        Assert.DoesNotContain(log, l => l.Contains("246802", StringComparison.Ordinal) || l.Contains(sealedPin, StringComparison.Ordinal));
        Assert.Equal(pin, protector.Unprotect(preferences.GetString(PinKey)).Value);

        // The PIN that no longer opens is kept beside its key, not overwritten.
        var kept = Assert.Single(log, l => l.Contains($"is kept under '{PinKey}_unreadable_", StringComparison.Ordinal));
        // Splitting at the quotes puts quoted texts at odd positions: a 'b' c 'd' gives b at 1 and
        // d at 3. The message must therefore keep the aside key as its second quoted text.
        var asideKey = kept.Split('\'')[3];
        Assert.Equal(sealedPin, preferences.GetString(asideKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_fetch_stores_nothing_and_never_hands_out_an_expired_pin(bool expiredPinStored)
    {
        if (expiredPinStored)
        {
            Stored("expired-pin", TimeSpan.FromDays(9));
        }

        var before = preferences.GetString(PinKey);
        var beforeTime = preferences.GetLong(TimestampKey);
        // The reply has HTTP status 200 and status code 0 but carries no PIN, so the failure
        // arises from reading the data and is reported as 4999.
        fake.Script("POST", compliance.PinPath(Player), FakeReply.Json(200, "{\"status_code\":0,\"data\":{}}"));

        var result = rig.Await(cache.Get(null));

        Assert.False(result.IsSuccessful);
        Assert.Equal(4999, result.ErrorValue.Code);
        Assert.Equal((before, beforeTime), (preferences.GetString(PinKey), preferences.GetLong(TimestampKey)));
        // Comparing values alone could not tell a missing key from one holding the default, so the
        // key's presence is checked as well.
        Assert.Equal(expiredPinStored, preferences.HasKey(PinKey));
    }

    [Fact]
    public void With_user_authentication_a_player_id_is_refused_with_4998_and_nothing_is_sent()
    {
        var result = ServiceRig.Done(cache.Get(new Pid(Player)));

        Assert.Equal((4998, ComplianceServiceErrorCategory.Precondition), (result.ErrorValue.Code, result.ErrorValue.Category));
        // The refusal happens before the transport is used: the server has seen no request of any
        // kind since the constructor.
        Assert.Empty(fake.Requests);
    }

    [Fact]
    public void The_preferences_file_in_the_data_folder_never_holds_the_pin_in_the_clear()
    {
        var file = Path.Combine(folder, FilePreferenceStore.FileName);
        string pin;
        // The store is disposed at the end of this block, before the file is read as text.
        using (var store = new FilePreferenceStore(file))
        {
            var filePreferences = new EnginePreferences(store);
            var fileCache = new CompliancePinCache(filePreferences, new ComplianceService(rig.Client), rig.Client, protector);
            pin = rig.Await(fileCache.Get(null)).SuccessValue;
        }

        var text = File.ReadAllText(file);
        Assert.Contains(PinKey, text, StringComparison.Ordinal);
        Assert.Contains(SecretStore.Marker, text, StringComparison.Ordinal);
        Assert.DoesNotContain(pin, text, StringComparison.Ordinal);

        // A new store and a new cache over the same file stand for a restart. The PIN must come
        // back through the same protector, with the fetch count still at one.
        using var reopened = new FilePreferenceStore(file);
        var again = new CompliancePinCache(new EnginePreferences(reopened), new ComplianceService(rig.Client), rig.Client, protector);
        Assert.Equal(pin, ServiceRig.Done(again.Get(null)).SuccessValue);
        Assert.Equal(1, Fetches);
    }
}
