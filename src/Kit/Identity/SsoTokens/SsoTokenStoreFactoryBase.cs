using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>Chooses the single-sign-on store at container build time.</summary>
public abstract class SsoTokenStoreFactoryBase
{
    public abstract SsoTokenStoreBase CreateTokenStore(PreferencesBase? preferences, string? appId, bool disableSso);
}
