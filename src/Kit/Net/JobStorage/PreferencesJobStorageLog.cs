namespace Quorvel.Drak.Services.Common;

/// <summary>Names the preference job store's logger.</summary>
public class PreferencesJobStorageLog
{
}
