using System.Text.RegularExpressions;
using Kit.Tests.Core;
using Platform.Device;
using Platform.Storage;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Net.Device;

[Collection(ProcessWideStateCollection.Name)]
public sealed class DesktopDeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so these two fields hold the values from just
    /// before the test changes them.
    /// </summary>
    private readonly IPreferenceStore previousStore = StoredPreferences.Current;
    private readonly AndroidStandIn previousAndroid = AndroidStandIn.Current;

    public void Dispose()
    {
        StoredPreferences.Current = previousStore;
        AndroidStandIn.Current = previousAndroid;
    }

    [Fact]
    public void Device_id_is_a_lower_case_guid_stored_and_saved_at_once()
    {
        var store = new CountingStore();
        // The store has to be in place before the id is read, because the desktop engine looks it
        // up through this static property.
        StoredPreferences.Current = store;
        var desktop = new DeviceInfoEngineDesktop();

        var id = desktop.DeviceUniqueIdentifier;
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
        Assert.Equal(id, store.GetString(DeviceInfoEngineCommon.DeviceUniqueIdentifierKey));
        // The key is spelled out on purpose: a changed key would no longer find ids that are
        // already stored, and those devices would get new ones.
        Assert.Equal("Quorvel_Core_EngineUtil_DeviceInfo_DeviceUniqueIdentifierKey", DeviceInfoEngineCommon.DeviceUniqueIdentifierKey);
        // One save shows the new id is written during the read itself, without waiting for a later
        // save. The second read below leaves the count at 1.
        Assert.Equal(1, store.Saves);

        Assert.Equal(id, desktop.DeviceUniqueIdentifier);
        Assert.Equal(1, store.Saves);
    }

    /// <summary>
    /// The store throws an IOException on Save, yet the caller still gets an id. Its 36 characters
    /// are 32 hex digits and four dashes.
    /// </summary>
    [Fact]
    public void Storage_that_fails_still_gives_an_id()
    {
        StoredPreferences.Current = new CountingStore { FailSaves = true };
        var first = new DeviceInfoEngineDesktop().DeviceUniqueIdentifier;
        Assert.Equal(36, first.Length);
    }

    /// <summary>
    /// The only stored form accepted is the dashed one without braces. The last two rows are GUIDs
    /// that Guid.Parse would take, and the "not-an-id" row is itself 36 characters long, so neither
    /// parsing nor a length check alone would be enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Unknown")]
    [InlineData("not-an-id-at-all-not-an-id-at-all-xx")]
    [InlineData("{0f8fad5b-d9cb-469f-a165-70867728950e}")]
    [InlineData("0f8fad5bd9cb469fa16570867728950e")]
    public void A_stored_device_id_that_is_empty_or_not_an_id_is_made_anew_and_kept(string damaged)
    {
        var folder = Directory.CreateTempSubdirectory("tavrin-device-id-").FullName;
        try
        {
            var path = Path.Combine(folder, FilePreferenceStore.FileName);
            // The damaged value is written and this store closed before the next one opens the
            // same path, so the engine meets it as something read from disk.
            using (var before = new FilePreferenceStore(path))
            {
                before.SetString(DeviceInfoEngineCommon.DeviceUniqueIdentifierKey, damaged);
                before.Save();
            }

            string id;
            using (var store = new FilePreferenceStore(path))
            {
                StoredPreferences.Current = store;
                // Pre-populating makes the wrapper ask for the id while it is being built, so the
                // repair is tested along that path too.
                id = new DeviceInfoCacheDecorator(new DeviceInfoEngineDesktop(), prePopulateCache: true).DeviceUniqueIdentifier;
            }

            Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
            // A store opened anew on the same path shows that the new id reached the file, and a
            // new engine then has to return that id instead of making another.
            using var after = new FilePreferenceStore(path);
            Assert.Equal(id, after.GetString(DeviceInfoEngineCommon.DeviceUniqueIdentifierKey));
            StoredPreferences.Current = after;
            Assert.Equal(id, new DeviceInfoEngineDesktop().DeviceUniqueIdentifier);
        }
        finally
        {
            // The static property still points at a store that was disposed when the try block
            // ended, so it is put back before the folder goes.
            StoredPreferences.Current = previousStore;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Upper-case hex digits are valid, and the text is returned unchanged with no save.
    /// Lower-casing it would change the id of a device that is already known.
    /// </summary>
    [Fact]
    public void A_stored_id_in_capitals_is_an_id_and_stays_as_it_is()
    {
        var store = new CountingStore();
        store.SetString(DeviceInfoEngineCommon.DeviceUniqueIdentifierKey, "0F8FAD5B-D9CB-469F-A165-70867728950E");
        StoredPreferences.Current = store;

        Assert.Equal("0F8FAD5B-D9CB-469F-A165-70867728950E", new DeviceInfoEngineDesktop().DeviceUniqueIdentifier);
        Assert.Equal(0, store.Saves);
    }

    [Fact]
    public void Device_id_survives_a_restart()
    {
        // The random suffix gives each run its own folder, so an id left by an earlier run cannot
        // make the test pass.
        var home = Path.Combine(Path.GetTempPath(), "tavrin-device-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = DeviceIdProbe.Start(home);
            var second = DeviceIdProbe.Start(home);
            Assert.Equal(36, first[0].Length);
            Assert.Equal(first[0], second[0]);
            Assert.Equal(Path.Combine(home, "Tavrin"), first[1]);
            Assert.True(File.Exists(Path.Combine(home, "Tavrin", FilePreferenceStore.FileName)));

            // A different data home has to give a different id. Without this check, an id computed
            // from the machine would pass as well.
            var elsewhere = DeviceIdProbe.Start(home + "-other");
            Assert.NotEqual(first[0], elsewhere[0]);
        }
        finally
        {
            // Either folder may be missing if a probe failed early, and Directory.Delete throws on
            // a missing folder, which would hide the real failure.
            foreach (var folder in new[] { home, home + "-other" })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }

    [Theory]
    [InlineData(false, FormFactor.Phone, 3)]
    [InlineData(true, FormFactor.Tablet, 13)]
    public void Desktop_answers_as_the_phone_or_tablet_build(bool tablet, FormFactor formFactor, int clientId)
    {
        AndroidStandIn.Current = new AndroidStandIn { IsTablet = tablet };
        var desktop = new DeviceInfoEngineDesktop();
        Assert.Equal(formFactor, desktop.FormFactor);
        Assert.Equal(clientId, (int)desktop.ClientId);
        Assert.Equal(DevicePlatform.Android, desktop.Platform);
        Assert.Equal(TriState.False, desktop.IsAdTrackingEnabled);
        Assert.Equal("Unknown", desktop.GoogleAdvertisingId);
    }

    [Fact]
    public void Desktop_reads_the_machines_facts()
    {
        var desktop = new DeviceInfoEngineDesktop();
        Assert.Equal(DeviceFacts.Manufacturer, desktop.Manufacturer);
        Assert.Equal(DeviceFacts.DeviceModel, desktop.DeviceModel);
        Assert.Equal(desktop.DeviceModel, desktop.DeviceName);
        Assert.Equal(Environment.ProcessorCount, desktop.CPUNumberOfLogicalCores);
        Assert.True(desktop.DeviceMemoryMB > 0);
        Assert.NotEqual("", desktop.PersistentDataPath);
        Assert.True(Directory.Exists(desktop.PersistentDataPath));
        Assert.Equal(DeviceControllerType.Mouse, Assert.Single(desktop.DeviceControllerInfos).DeviceControllerType);

        var memory = desktop.MemoryUtilizationInfo;
        Assert.Equal("Engine Memory Profiler", memory.PerformanceProfile);
        Assert.True(memory.GCUsedMemory >= 0 && memory.SystemUsedMemory > 0);
        // Only the counters asked for are filled in. With None, or with GcUsedMemory alone, the
        // system figure stays 0, although the full reading above is greater than 0.
        Assert.Equal(0, desktop.GetMemoryUtilizationInfo(MemoryUtilizationCounters.None).SystemUsedMemory);
        Assert.Equal(0, desktop.GetMemoryUtilizationInfo(MemoryUtilizationCounters.GcUsedMemory).SystemUsedMemory);
    }

    [Fact]
    public void Cloud_machines_are_no_kindle()
    {
        // On a cloud machine the firmware names the maker "Amazon EC2": the desktop keeps the phone's id.
        AndroidStandIn.Current = new AndroidStandIn();
        // The maker is overridden beneath the wrapper, so the test also shows that the wrapper
        // passes the desktop's own client id and platform through and does not derive them from
        // the maker's name.
        var cache = new DeviceInfoCacheDecorator(new AmazonMaker(), prePopulateCache: false);
        Assert.Equal("Amazon EC2", cache.Manufacturer);
        Assert.Equal(ClientId.AndroidPhone, cache.ClientId);
        Assert.Equal(DevicePlatform.Android, cache.Platform);
    }

    [Fact]
    public void User_agent_is_invariant_and_ends_with_an_underscore()
    {
        // Arabic (Saudi Arabia) has its own calendar and number conventions, so text formatted
        // with the current culture could differ from the expected one.
        using var culture = new CultureScope("ar-SA");
        Assert.Equal(
            "Tavrin/1.2.3 @Linux; U; Linux 6.8; Framework Laptop_",
            DeviceInfoEngineCommon.FormatUserAgent("Tavrin", "1.2.3", "Linux", "Linux 6.8", "Framework Laptop"));
        Assert.EndsWith(DeviceFacts.DeviceModel + "_", new DeviceInfoEngineDesktop().UserAgent);
    }

    /// <summary>
    /// The version comes from the number in the text and the level from inside the square brackets,
    /// so "Direct3D 11.0 [level 11.1]" gives 11.0 and "level 11.1". In "Metal ] [x" the closing
    /// bracket comes before the opening one, which must give Unknown and not a bad substring.
    /// </summary>
    [Theory]
    [InlineData("OpenGL ES 3.2 [level 11]", "3.2", "level 11")]
    [InlineData("Direct3D 11.0 [level 11.1]", "11.0", "level 11.1")]
    [InlineData("Vulkan", "Unknown", "Unknown")]
    [InlineData("Metal ] [x", "Unknown", "Unknown")]
    [InlineData(null, "Unknown", "Unknown")]
    public void Graphics_api_texts_come_from_the_version_text(string? text, string version, string level)
    {
        Assert.Equal(version, DeviceInfoEngineCommon.GraphicsApiVersionOf(text));
        Assert.Equal(level, DeviceInfoEngineCommon.GraphicsApiFeatureLevelOf(text));
    }

    private sealed class AmazonMaker : DeviceInfoEngineDesktop
    {
        public override string Manufacturer => "Amazon EC2";
    }

    /// <summary>
    /// Keeps values in memory and counts successful saves. A failing save throws before the count
    /// goes up, and Save does not call the base method.
    /// </summary>
    private sealed class CountingStore : MemoryPreferenceStore
    {
        public int Saves { get; private set; }

        public bool FailSaves { get; init; }

        public override void Save()
        {
            if (FailSaves)
            {
                throw new IOException("disk full");
            }

            Saves++;
        }
    }
}
