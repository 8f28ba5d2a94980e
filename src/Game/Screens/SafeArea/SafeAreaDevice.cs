namespace Tavrin.UI;

/// <summary>A notched phone whose safe area the development editor can preview.</summary>
public enum SafeAreaDevice
{
    None = 0,
    IPhoneX = 1,
    IPhoneXsMax = 2,
}
