/*
 * Builds a messaging client over a fake server that several tests share. The constructor wipes the
 * recorded requests, installs the messaging routes, makes the service rig, signs in and only then
 * builds the client. Tests run calls through Await and read what reached the server through
 * Single.
 */
using Kit.Tests.Net.Device;
using Kit.Tests.Net.Services;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Messaging;
using ServiceFake;
using ServiceFake.Messaging;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Services.Messaging;

/// <summary>The messaging client on the service rig, signed in as player 4242, with the fake's messaging routes.</summary>
internal sealed class MessagingRig : IDisposable
{
    public const long Player = 4242;

    public MessagingRig(FakeServer fake, DevicePlatform platform = DevicePlatform.Android)
    {
        Fake = fake;
        // The server outlives a single test, so requests left from an earlier one would break
        // Single and the checks for no requests.
        fake.ClearRequests();
        Messaging = FakeMessagingService.AddTo(fake, ServiceRig.AppId).AddPlayer(Player, Player);
        Rig = new ServiceRig(fake);
        Rig.Client.SetSession(ServiceRig.SignedIn("user-token", Player));
        Client = For(platform);
    }

    public FakeServer Fake { get; }

    public FakeMessagingService Messaging { get; }

    public ServiceRig Rig { get; }

    public MessagingService Client { get; }

    public string Prefix => Messaging.Prefix;

    /// <summary>
    /// Every client made here shares the signed-in Rig.Client, so Rig must be set before the
    /// constructor calls this.
    /// </summary>
    public MessagingService For(DevicePlatform platform) => new(
        Rig.Client,
        new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone).Answer(nameof(DeviceInfoBase.Platform), platform));

    public T Await<T>(Task<T> task) => Rig.Await(task);

    public RecordedRequest Single(string method, string path) => Assert.Single(Fake.RequestsTo(method, path));

    public void Dispose() => Rig.Dispose();
}
