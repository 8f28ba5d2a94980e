/*
 * Collects a person's profile fields as optional strings and copies them unchanged into a flat
 * dictionary under camel-case keys. It implements the metric interface directly, so no shared
 * device or load-time fields are added. The record holds personal data such as name, email, phone
 * and birthdate.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "demographic" metric.</summary>
public class PerformanceMetricDemographic : IPerformanceMetric
{
    public const string MetricName = "demographic";

    public string Metric => MetricName;

    public string? AgeMax { get; set; }

    public string? AgeMin { get; set; }

    public string? Birthdate { get; set; }

    public string? City { get; set; }

    public string? Country { get; set; }

    public string? Email { get; set; }

    public string? EmailStatus { get; set; }

    public string? FirstName { get; set; }

    public string? Gender { get; set; }

    public string? IpCountry { get; set; }

    public string? LastName { get; set; }

    public string? Locale { get; set; }

    public string? Phone { get; set; }

    public string? PictureUrl { get; set; }

    public string? State { get; set; }

    public string? Timezone { get; set; }

    public string? UserName { get; set; }

    public string? Zip { get; set; }

    public Dictionary<string, object?> ToJson()
    {
        // The key set is fixed at 18 whatever was filled in: with only City set to "Oslo", the
        // result holds city = "Oslo" and 17 keys with null. Values are not parsed, so an AgeMin of
        // "21" stays a string.
        var json = new Dictionary<string, object?>();
        json["ageMax"] = AgeMax;
        json["ageMin"] = AgeMin;
        json["birthdate"] = Birthdate;
        json["city"] = City;
        json["country"] = Country;
        json["email"] = Email;
        json["emailStatus"] = EmailStatus;
        json["firstName"] = FirstName;
        json["gender"] = Gender;
        json["ipCountry"] = IpCountry;
        json["lastName"] = LastName;
        json["locale"] = Locale;
        json["phone"] = Phone;
        json["pictureUrl"] = PictureUrl;
        json["state"] = State;
        json["timezone"] = Timezone;
        json["userName"] = UserName;
        json["zip"] = Zip;
        return json;
    }
}
