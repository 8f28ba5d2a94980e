namespace Quorvel.Drak.Services.Identity;

/// <summary>The kinds of advertising id an account may be created with.</summary>
public enum AdvertisementIdentitifer
{
    Idfa = 0,
    Idfv = 1,
    AndroidId = 2,
    GoogleAdvertisingId = 3,
}
