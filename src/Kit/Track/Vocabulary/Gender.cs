/*
 * Numbers index GenderTexts in TrackEnums; StringToGender falls back to Unknown.
 */
namespace Quorvel.Drak.Services.Track;

public enum Gender
{
    Male = 0,
    Female = 1,
    Unknown = 2,
}
