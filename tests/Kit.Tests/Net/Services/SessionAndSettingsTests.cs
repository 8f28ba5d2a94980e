/*
 * Checks what a service session holds in memory and how settings objects are built, without a
 * server or a web client. The session tests start from NewSession, change it through SetToken or
 * SetPlayerId and count the events that follow. The settings tests go through a Builder, whose
 * Build gives the settings object, or through a constructor, and compare the result with the
 * expected defaults or inputs. Each test makes its own objects, so the tests share no state and
 * need no order.
 */
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Services;

public class SessionAndSettingsTests
{
    /// <summary>
    /// The account id has to be other than the default, since a session made with a default one
    /// drops its other arguments. The password is null here, and 7 is the device identifier.
    /// </summary>
    private static ServiceSession NewSession() =>
        new(null, new Yelmid(42), Snid.YelmisGameAccount, new Snuid("42"), 7);

    [Fact]
    public void Session_keeps_what_it_was_made_with()
    {
        var session = NewSession();
        Assert.Equal(new Yelmid(42), session.Yelmid);
        Assert.Equal(Snid.YelmisGameAccount, session.Snid);
        Assert.Equal("42", session.Snuid.Value);
        Assert.Equal(7, session.DeviceIdentifier);
        // The constructor takes neither a token nor a player id, so these stay false until
        // SetToken and SetPlayerId are called.
        Assert.False(session.HasToken);
        Assert.False(session.Ready);
        Assert.False(session.HasPlayerId);
    }

    [Fact]
    public void Session_with_the_default_account_id_sets_nothing()
    {
        // The default account id makes the constructor drop the other arguments without throwing:
        // "pw", "5" and 3 are all valid, yet none of them is found in the session afterwards.
        var session = new ServiceSession("pw", default, Snid.Anonymous, new Snuid("5"), 3);
        Assert.Null(session.Password);
        Assert.Null(session.Snuid.Value);
        Assert.Null(session.DeviceIdentifier);
    }

    [Fact]
    public void Token_makes_the_session_ready_and_is_announced()
    {
        var session = NewSession();
        var raised = 0;
        // The sender is checked before the count goes up, so a wrong sender leaves the count short
        // even if the session catches what a listener throws.
        session.TokenSet += (sender, _) =>
        {
            Assert.Same(session, sender);
            raised++;
        };

        // A null token leaves the session as it was: no event is raised and HasToken stays false.
        session.SetToken(null, DateTime.UnixEpoch);
        Assert.Equal(0, raised);
        Assert.False(session.HasToken);

        var expiry = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        session.SetToken("abc", expiry);
        Assert.Equal(1, raised);
        Assert.True(session.Ready);
        Assert.Equal("abc", session.Token);
        Assert.Equal(expiry, session.Expires);
    }

    [Fact]
    public void Player_id_is_announced_only_when_it_changes()
    {
        var session = NewSession();
        var raised = 0;
        session.PidChanged += (_, _) => raised++;
        // Handlers run in the order they were added, so the counting one has already run when this
        // one throws. The SetPlayerId calls below must still return normally, which means the
        // session has to contain a listener's exception.
        session.PidChanged += (_, _) => throw new InvalidOperationException("a listener's failure stays its own");

        // From no player id to 9 raises once, 9 to 9 raises nothing, and 9 to 10 below raises
        // again, which brings the count to 2.
        session.SetPlayerId(new Pid(9));
        session.SetPlayerId(new Pid(9));
        Assert.Equal(1, raised);
        Assert.True(session.HasPlayerId);

        session.SetPlayerId(new Pid(10));
        Assert.Equal(2, raised);
        Assert.Equal(new Pid(10), session.PlayerId);
    }

    [Fact]
    public void New_builder_has_the_documented_defaults()
    {
        var builder = new ServicesSettings.Builder();
        Assert.Equal(TimeSpan.FromSeconds(10), builder.ServiceTimeoutTimeSpan);
        Assert.Equal(512, builder.MinimumCompressionLength);
        Assert.Equal(QuorvelServicesEnvironment.Production, builder.QuorvelServicesEnvironment);
        Assert.False(builder.AllowNullHttpResponses);
        Assert.False(builder.AllowCustomServiceUrl);

        // Settings made without a builder share the 512 but have a time-out of zero instead of the
        // builder's ten seconds, so the two ways of making them are not interchangeable.
        var settings = new ServicesSettings();
        Assert.Equal(512, settings.MinimumCompressionLength);
        Assert.Equal(TimeSpan.Zero, settings.ServiceTimeoutTimeSpan);
    }

    [Theory]
    [InlineData(QuorvelServicesEnvironment.Production, ServiceHosts.ProductionUrl)]
    [InlineData(QuorvelServicesEnvironment.Staging, ServiceHosts.StagingUrl)]
    [InlineData(QuorvelServicesEnvironment.Internal, ServiceHosts.InternalUrl)]
    [InlineData(QuorvelServicesEnvironment.GlobalAccelerator, ServiceHosts.GlobalAcceleratorUrl)]
    public void Empty_url_takes_the_environments_base_url(QuorvelServicesEnvironment environment, string url)
    {
        // The URL has to be empty for the environment to decide; a URL that is given wins over the
        // environment, as the next test shows.
        var settings = new ServicesSettings.Builder { QuorvelAppId = "app", QuorvelServiceUrl = "", QuorvelServicesEnvironment = environment }.Build();
        Assert.Equal(url, settings.QuorvelServiceUrl);
        Assert.EndsWith("/", url);
    }

    [Fact]
    public void Given_url_is_kept_with_or_without_the_custom_flag()
    {
        // The custom flag stays at its default of false, and the local URL is still kept over the
        // Staging one. The test below covers a URL given with the flag set.
        var plain = new ServicesSettings.Builder { QuorvelServiceUrl = "http://127.0.0.1:5000/", QuorvelServicesEnvironment = QuorvelServicesEnvironment.Staging }.Build();
        Assert.Equal("http://127.0.0.1:5000/", plain.QuorvelServiceUrl);
        Assert.Null(plain.QuorvelAppId);
    }

    [Fact]
    public void Copied_builder_keeps_every_setting_but_the_custom_url_flag()
    {
        var dispatcher = new ImmediateThreadDispatcher();
        // The values differ from the builder's defaults, so a setting missed while copying would
        // show up as its default. The null compression length matters most: it must survive as
        // null and not turn back into 512.
        var source = new ServicesSettings.Builder
        {
            QuorvelAppId = "app",
            QuorvelServiceUrl = "http://localhost/",
            ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(3),
            ThreadDispatcher = dispatcher,
            MinimumCompressionLength = null,
            QuorvelServicesEnvironment = QuorvelServicesEnvironment.Internal,
            AllowNullHttpResponses = true,
            AllowCustomServiceUrl = true,
        }.Build();

        var copy = new ServicesSettings.Builder(source);
        // The flag does not travel with the copy, so whoever needs it has to set it again on the
        // new builder.
        Assert.False(copy.AllowCustomServiceUrl);
        // This is the same time-out given as a number of seconds; 15 replaces the three seconds
        // taken from the source.
        copy.ServiceTimeout = 15;
        var built = copy.Build();

        Assert.Equal("app", built.QuorvelAppId);
        Assert.Equal("http://localhost/", built.QuorvelServiceUrl);
        Assert.Equal(15f, built.ServiceTimeout);
        Assert.Same(dispatcher, built.ThreadDispatcher);
        Assert.Null(built.MinimumCompressionLength);
        Assert.Equal(QuorvelServicesEnvironment.Internal, built.QuorvelServicesEnvironment);
        Assert.True(built.AllowNullHttpResponses);
    }

    [Fact]
    public void Value_constructor_keeps_defaults_when_a_check_fails()
    {
        // A time-out of -1 does not throw. The constructor drops the whole set of values instead,
        // so the valid app id and the length of 100 are lost as well and the defaults stand.
        var bad = new ServicesSettings("app", "http://x/", -1f, true, 100, QuorvelServicesEnvironment.Staging);
        Assert.Null(bad.QuorvelAppId);
        Assert.Equal(512, bad.MinimumCompressionLength);

        var good = new ServicesSettings("app", "http://x/", 2.5f, false, 100, QuorvelServicesEnvironment.Staging);
        Assert.Equal("app", good.QuorvelAppId);
        Assert.Equal(TimeSpan.FromSeconds(2.5), good.ServiceTimeoutTimeSpan);
        Assert.Equal(100, good.MinimumCompressionLength);
        Assert.Equal(QuorvelServicesEnvironment.Staging, good.QuorvelServicesEnvironment);
    }

    [Fact]
    public void Net_settings_defaults_and_copies()
    {
        var defaults = new NetSettings.Builder().Build();
        Assert.Equal(TimeSpan.FromSeconds(5), defaults.ActiveCheckTimeoutTimeSpan);
        Assert.Equal(TimeSpan.Zero, defaults.ActiveCheckArtificialLatency);
        Assert.Equal(TimeSpan.FromSeconds(10), defaults.PeriodicCheckDelayTimeSpan);
        Assert.Equal(ServiceHosts.ApiHost, defaults.ActiveCheckUrl);
        Assert.Equal(80, defaults.ActiveCheckPort);
        Assert.Equal(0.5f, defaults.LagSignalThresholdFraction);
        Assert.Equal(TimeSpan.FromSeconds(15), defaults.DefaultTimeoutTimeSpan);
        Assert.Equal(TimeSpan.Zero, defaults.DefaultProgressTimeoutTimeSpan);
        Assert.Equal(3, defaults.MaxInternalErrorRetries);
        Assert.Equal(10, defaults.MaxConcurrentRequests);
        Assert.Equal(TimeSpan.FromSeconds(5), defaults.WebQueueWaitForInternetTimeoutTimeSpan);
        Assert.Equal(16L * 1024 * 1024, defaults.MaxResponseBytes);

        // Each value differs from the default asserted above, so a setting the copying constructor
        // forgets makes the comparison below fail. A setting added later is guarded only if it
        // also gets a non-default value here.
        var changed = new NetSettings.Builder
        {
            ActiveCheckTimeoutTimeSpan = TimeSpan.FromSeconds(1),
            ActiveCheckArtificialLatency = TimeSpan.FromSeconds(2),
            PeriodicCheckDelayTimeSpan = TimeSpan.FromSeconds(3),
            ActiveCheckUrl = "host",
            ActiveCheckPort = 81,
            LagSignalThresholdFraction = 0.25f,
            DefaultTimeoutTimeSpan = TimeSpan.FromSeconds(4),
            DefaultProgressTimeoutTimeSpan = TimeSpan.FromSeconds(5),
            MaxInternalErrorRetries = 6,
            MaxConcurrentRequests = 7,
            WebQueueWaitForInternetTimeoutTimeSpan = TimeSpan.FromSeconds(8),
            MaxResponseBytes = 9,
        }.Build();
        var copy = new NetSettings.Builder(changed).Build();
        // Equivalent compares the members by value and not by reference, so NotSame is needed to
        // show that Build made a new object.
        Assert.Equivalent(changed, copy, strict: true);
        Assert.NotSame(changed, copy);
    }
}
