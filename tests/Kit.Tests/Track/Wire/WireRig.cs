/*
 * Wires a TrackServiceJson to fakes that tests can script and inspect. The property initializers
 * create the client, id provider and hooks before the constructor body signs in and builds Wire
 * from them. Counted then fills through the hook as calls are made.
 */
using Kit.Tests.Net.Device;
using Kit.Tests.Track.Support;
using KitFakes;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Wire;

/// <summary>The wire client alone, over a service client without a network and fixed app-load ids.</summary>
internal sealed class WireRig
{
    public WireRig(long? appLoadId = 1001, StandardPropsStrategyBase? strategy = null)
    {
        // Overwrites the provider's own default of 1001, so a null argument really means no id.
        AppLoadIds.Current = appLoadId;
        Client.SignIn();
        Device = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone);
        Wire = new TrackServiceJson(Client, AppLoadIds, Hooks, Device, strategy);
        Hooks.TrackCallsGenerated += (_, e) => Counted.Add((e.TrackType, e.Count));
    }

    public FakeServiceClient Client { get; } = new();

    public FixedAppLoadIdProvider AppLoadIds { get; } = new();

    public TrackHooks Hooks { get; } = new();

    public ScriptedDeviceInfo Device { get; }

    public TrackServiceJson Wire { get; }

    public List<(string? Type, int Count)> Counted { get; } = [];

    /// <summary>
    /// Throws when nothing was sent; tests of refused calls check Client.Requests instead.
    /// </summary>
    public string? LastBody => Client.Requests.Last().Body;

    public static TrackEvent Unit(string name = "count.x", string version = "1.0.0", string data = "{\"k\":1}") =>
        new(name, version, data, false);

    public static TrackEvent Stamped(string uuid, int index, string name = "count.x")
    {
        var unit = Unit(name);
        // Stamping beforehand fixes the uuid and index that LogEvents would otherwise generate.
        unit.BatchUuidAndIndex(uuid, index);
        return unit;
    }
}
