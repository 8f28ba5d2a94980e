/*
 * Checks how texts are looked up, formatted and chosen by language. The constructor starts a log
 * capture, writes small English, German and broken French tables to a temp folder and points the
 * process-wide tables folder at it. Dispose puts the language and folder back, because later tests
 * share them. The last cases return to the shipped folder and check the real English table.
 */
using System.Globalization;
using Platform.Localisation;
using Platform.Tests.Storage;

namespace Platform.Tests.Localisation;

// The language and the tables folder are process-wide, and some cases read the log.
[Collection(nameof(ProcessWideCollection))]
public sealed class LocalizationTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the real folder before it
    /// is replaced.
    /// </summary>
    private readonly string shippedFolder = Localization.TablesFolder;
    private readonly List<string> log = [];
    private readonly LogCapture capture;

    public LocalizationTests()
    {
        capture = new LogCapture(log);
        // Broken has an unclosed brace so that formatting fails, and Only_en is missing from the
        // German table to force the fallback.
        File.WriteAllText(folder.File("en.json"), """{ "Time": "Time", "Hint_Index": "Hint {0} of {1}", "Broken": "Oops {0" , "Only_en": "English" }""");
        File.WriteAllText(folder.File("de.json"), """{ "Time": "Zeit", "Hint_Index": "Tipp {0} von {1}" }""");
        File.WriteAllText(folder.File("fr.json"), "not json");
        Localization.TablesFolder = folder.Path;
    }

    public void Dispose()
    {
        Localization.CurrentLanguage = Localization.FallbackLanguage;
        Localization.TablesFolder = shippedFolder;
        capture.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The third key is in neither table, so the key itself comes back. Italian has no file and
    /// French an unreadable one, and both end up with the English text.
    /// </summary>
    [Theory]
    [InlineData("de", "Time", "Zeit")]
    [InlineData("de", "Only_en", "English")]
    [InlineData("de", "MonthViewMonthName_13", "MonthViewMonthName_13")]
    [InlineData("en", "Time", "Time")]
    [InlineData("it", "Time", "Time")]
    [InlineData("fr", "Time", "Time")]
    public void A_text_falls_back_to_English_and_then_to_the_key(string language, string key, string expected)
    {
        Localization.CurrentLanguage = language;

        Assert.Equal(expected, Localization.Get(key));
    }

    [Fact]
    public void Formats_fill_their_places_and_a_broken_one_shows_unformatted_once_logged()
    {
        Localization.CurrentLanguage = "de";
        Assert.Equal("Tipp 2 von 5", Localization.Format("Hint_Index", 2, 5));

        // German lacks this key, so the English text is used, and its open brace makes formatting
        // fail. The call returns the raw text instead of throwing, and the repeat must not log
        // again.
        Assert.Equal("Oops {0", Localization.Format("Broken", 1));
        Assert.Equal("Oops {0", Localization.Format("Broken", 1));
        Assert.Single(log, m => m.Contains("'Broken'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_table_is_logged_and_read_as_empty()
    {
        Localization.CurrentLanguage = "fr";

        // An empty French table sends the lookup on to English, so a damaged file costs the
        // translation but not the text.
        Assert.Equal("English", Localization.Get("Only_en"));
        Assert.Contains(log, m => m.Contains("fr.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// The code is cut at a hyphen or an underscore and put in lower case, so de_DE.UTF-8 becomes
    /// de.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en")]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("PT", "pt")]
    public void Language_codes_are_cut_to_the_language(string code, string expected)
    {
        Localization.CurrentLanguage = code;
        Assert.Equal(expected, Localization.CurrentLanguage);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1234")]
    [InlineData("../etc")]
    public void A_code_that_is_no_language_is_refused_by_value(string code)
    {
        var e = Assert.Throws<ArgumentException>(() => Localization.CurrentLanguage = code);
        // The message must quote the refused code, so that a bad setting can be recognised from
        // the error.
        Assert.Contains($"'{code}'", e.Message);
    }

    [Fact]
    public void The_device_language_follows_the_interface_culture()
    {
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("de-AT");
            Assert.Equal("de", Localization.DeviceLanguage);
        }
        finally
        {
            // Put back even when the assertion fails, so that code running later in this context
            // does not see the Austrian culture.
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Theory]
    [InlineData("NoMoves")]
    [InlineData("MoveCardToEmpty")]
    [InlineData("MonthViewMonthName_12")]
    [InlineData("DailyChallengeMonthAbbreviation_1")]
    [InlineData("TrophyPopUpWon_Gold")]
    [InlineData("DailyChallengeEventPopUpHeader_NoInternet")]
    [InlineData("DailyChallengeInfoBar_Resume")]
    public void The_shipped_English_table_has_the_screens_keys(string key)
    {
        Localization.TablesFolder = shippedFolder;

        // Get returns the key itself when no table has it, so any other result means that the text
        // was found.
        Assert.NotEqual(key, Localization.Get(key));
    }

    [Fact]
    public void The_shipped_terms_line_carries_the_terms_link_first_and_the_privacy_link_second()
    {
        Localization.TablesFolder = shippedFolder;
        var runs = new List<Platform.UI.Text.TextRun>();
        var links = new List<string>();

        Platform.UI.Text.RichText.Parse(Localization.Get("LegalText_T"), runs, links);

        // Links are collected in the order they appear in the text, so swapping them in the table
        // would fail here.
        Assert.Equal(["tos", "pp"], links);
        // Month keys count from 1, so 12 is December.
        Assert.Equal("December", Localization.Get("MonthViewMonthName_" + 12));
    }
}
