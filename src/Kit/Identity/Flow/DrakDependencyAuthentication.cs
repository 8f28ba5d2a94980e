/*
 * Registers what sign-in needs with the container builder. Init hands over one factory per service
 * plus a ready channel list, and the factories find their collaborators by type through the
 * initializer they are given. AuthenticationFlow is the centre: the abstract flow type forwards to
 * its registration, and the migration flow borrows it for two roles. Settings feed the token
 * store, the flow and the migration flow alike.
 */
using Quorvel.Authentication.Impl;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Messaging;
using Quorvel.Drak.Services.Track;
using Quorvel.Drak.Services.Track.Impl;

namespace Quorvel.Authentication;

/// <summary>The sign-in package in the container: settings, stores, step tracking, channels, the flow and the migration flow.</summary>
public sealed class DrakDependencyAuthentication : Core.Drak.Dependency<
    DrakDependencyCorePlatform, DrakDependencyCoreUtil, DrakDependencyServicesCommon,
    DrakDependencyServicesIdentity, DrakDependencyServicesMessaging, DrakDependencyServicesTrack>
{
    /// <summary>
    /// The callbacks passed here are the no-op ones, so with these settings the flow's callbacks
    /// trigger nothing.
    /// </summary>
    private static readonly Core.Drak.Factory<AuthenticationFlowSettings> SettingsFactory =
        _ => new AuthenticationFlowSettings.Builder(new AuthenticationFlowCallbacksNoOp()).Build();

    /// <summary>
    /// The app id passed here is the same DrakSettings value the token store receives, so both
    /// stores work under one id.
    /// </summary>
    private static readonly Core.Drak.Factory<AccountStoreBase> AccountStoreFactory = initializer =>
        new AccountStorePreferences(initializer.Get<PreferencesBase>(), initializer.Get<DrakSettings>().AppId);

    /// <summary>
    /// Wraps whatever SsoTokenStoreBase resolves to, so the DisableSso choice made for that store
    /// also reaches users of this one.
    /// </summary>
    private static readonly Core.Drak.Factory<SingularSsoTokenStoreBase> SingularStoreFactory = initializer =>
        new SingularSsoTokenStoreWrappingMultiple(initializer.Get<SsoTokenStoreBase>());

    private static readonly Core.Drak.Factory<SsoTokenStoreFactoryBase> StoreFactoryFactory = _ => new SsoTokenStoreFactory();

    private static readonly Core.Drak.Factory<SsoTokenStoreBase> SsoStoreFactory = initializer =>
        initializer.Get<SsoTokenStoreFactoryBase>().CreateTokenStore(
            initializer.Get<PreferencesBase>(), initializer.Get<DrakSettings>().AppId, initializer.Get<AuthenticationFlowSettings>().DisableSso);

    private static readonly Core.Drak.Factory<AuthenticationFlowTrackingBase> TrackingFactory = initializer =>
        new AuthenticationFlowTracking(initializer.Get<TrackServiceBase>());

    private static readonly Core.Drak.Factory<AuthenticationFlow> FlowFactory = initializer => new AuthenticationFlow(
        initializer.Get<AuthenticationFlowSettings>(),
        initializer.Get<AccountStoreBase>(),
        initializer.Get<SingularSsoTokenStoreBase>(),
        initializer.Get<AuthenticationFlowTrackingBase>(),
        initializer.Get<IdentityServiceBase>(),
        initializer.Get<MessagingServiceBase>(),
        initializer.Get<ServiceClientBase>(),
        initializer.Get<LoginChannels>());

    /// <summary>
    /// Forwards to the concrete registration instead of constructing a flow of its own, which keeps
    /// the construction arguments in one place.
    /// </summary>
    private static readonly Core.Drak.Factory<AuthenticationFlowBase> FlowBaseFactory = initializer => initializer.Get<AuthenticationFlow>();

    private static readonly Core.Drak.Factory<MigrationFlowBase> MigrationFactory = initializer =>
    {
        // Resolved by concrete type, because the one object is passed both as security challenge
        // resolver and as authentication store, roles that AuthenticationFlowBase does not
        // declare. Resolving once guarantees both roles reach the same flow.
        var flow = initializer.Get<AuthenticationFlow>();
        return new MigrationFlow(initializer.Get<AuthenticationFlowSettings>(), initializer.Get<IdentityServiceBase>(), flow, flow);
    };

    public override void Init(Core.Drak.Builder builder)
    {
        // A null builder throws before anything has been registered.
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(AccountStoreFactory);
        builder.SetFactory(SingularStoreFactory);
        builder.SetFactory(StoreFactoryFactory);
        builder.SetFactory(SsoStoreFactory);
        builder.SetFactory(TrackingFactory);
        // Set as an instance rather than a factory: the list is created while Init runs, and
        // FlowFactory later looks it up by this type.
        builder.Set(new LoginChannels());
        builder.SetFactory(FlowFactory);
        builder.SetFactory(FlowBaseFactory);
        builder.SetFactory(MigrationFactory);
    }
}
