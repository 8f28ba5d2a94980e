/*
 * Holds demographic values in plain settable properties, with the locale as the single one a
 * constructor fills in.
 */
using Quorvel.Core.Platform;

namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>The player's demographic record that the analytics service reports; only the locale is known by default.</summary>
public class Demographic
{
    /// <summary>
    /// Reads the device's locale code once, at construction; a later change of the device's locale
    /// does not reach this record.
    /// </summary>
    public Demographic()
        : this(DeviceInfo.Instance.LocaleCode)
    {
    }

    /// <summary>
    /// Stores the given locale as it is, so null stays null and does not fall back to the device's
    /// locale.
    /// </summary>
    public Demographic(string? locale)
    {
        Locale = locale;
    }

    /// <summary>
    /// Not nullable, unlike AgeMin and AgeMax, so an age nobody set reads as 0 rather than null.
    /// </summary>
    public int Age { get; set; }

    public string? FirstName { get; set; }

    public string? LastName { get; set; }

    public string? UserName { get; set; }

    public string? Gender { get; set; }

    public string? Email { get; set; }

    public string? Locale { get; set; }

    public string? Timezone { get; set; }

    public int? AgeMax { get; set; }

    public int? AgeMin { get; set; }

    public DateTime? Birthdate { get; set; }

    public string? City { get; set; }

    public string? State { get; set; }

    public string? Country { get; set; }

    public string? Zipcode { get; set; }

    public string? Ip { get; set; }

    public string? IpCountry { get; set; }

    public string? Phone { get; set; }

    public string? PictureURL { get; set; }

    public bool? EmailStatus { get; set; }

    public string? Education { get; set; }
}
