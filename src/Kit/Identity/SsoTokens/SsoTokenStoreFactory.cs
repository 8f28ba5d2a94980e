using Quorvel.Core.Util;

namespace Quorvel.Authentication.Impl;

/// <summary>
/// None at all when single sign-on is off; the device-wide store of the maker's apps when this build has
/// one (only the Android build does); else the app's own stored preferences.
/// </summary>
public class SsoTokenStoreFactory : SsoTokenStoreFactoryBase
{
    public const string AndroidStoreTypeName = "Quorvel.Authentication.Impl.SsoTokenStoreAndroid";

    public override SsoTokenStoreBase CreateTokenStore(PreferencesBase? preferences, string? appId, bool disableSso)
    {
        if (disableSso)
        {
            return new SsoTokenStoreNoOp();
        }

        if (NamedClasses.TryCreate(AndroidStoreTypeName, out SsoTokenStoreBase? android) && android is not null)
        {
            return android;
        }

        return new SsoTokenStorePreferences(preferences, appId);
    }
}
