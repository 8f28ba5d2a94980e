using System.Globalization;

namespace Quorvel.Core.Util;

public static class CultureUtil
{
    /// <summary>The shared read-only culture of a language code; a code the platform does not know raises a culture-not-found error.</summary>
    public static CultureInfo GetCultureInfo(string languageCode) =>
        CultureInfo.GetCultureInfo(languageCode, predefinedOnly: true);
}
