/*
 * Adds an ordered call log and the sent events to the mock wrapper. Each override notes its call
 * before or while passing it to the base, so the mock's own behaviour stays in place. Sent pairs
 * an event with whatever AppsFlyerCustomData holds at that moment, so custom data set after an
 * event doesn't appear with it.
 */
using Platform.Scenes;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>The test double of the library wrapper, also keeping each call in order and each event's values and custom data.</summary>
internal sealed class RecordingWrapper : MockAppsFlyerWrapper
{
    public List<string> Calls { get; } = [];

    public SceneObject? HostObject { get; private set; }

    public List<(string? Name, IReadOnlyDictionary<string, string?> Values, IReadOnlyDictionary<string, string?> CustomData)> Sent { get; } = [];

    /// <summary>
    /// Single throws unless exactly one event of that name was sent, so a missing or repeated event
    /// fails the test here.
    /// </summary>
    public IReadOnlyDictionary<string, string?> ValuesOf(string name) => Sent.Single(sent => sent.Name == name).Values;

    public IReadOnlyDictionary<string, string?> CustomDataOf(string name) => Sent.Single(sent => sent.Name == name).CustomData;

    public override SceneObject? CreateAppsFlyerHostObject()
    {
        Calls.Add("CreateAppsFlyerHostObject");
        HostObject = base.CreateAppsFlyerHostObject();
        return HostObject;
    }

    public override void Initialize(AppsFlyerSettings? appsFlyerSettings)
    {
        Calls.Add("Initialize");
        base.Initialize(appsFlyerSettings);
    }

    public override void SetCustomerUserId(string? cuid)
    {
        Calls.Add("SetCustomerUserId " + (cuid ?? "none"));
        base.SetCustomerUserId(cuid);
    }

    public override void SetAdditionalCustomData(IReadOnlyDictionary<string, string?>? customData)
    {
        Calls.Add("SetAdditionalCustomData");
        base.SetAdditionalCustomData(customData);
    }

    public override void TrackEvent(string? eventName, IReadOnlyDictionary<string, string?>? eventValues)
    {
        Calls.Add("TrackEvent " + eventName);
        // The null-forgiving marks only quiet the compiler: null values or custom data are stored
        // as null.
        Sent.Add((eventName, eventValues!, AppsFlyerCustomData!));
        base.TrackEvent(eventName, eventValues);
    }
}
