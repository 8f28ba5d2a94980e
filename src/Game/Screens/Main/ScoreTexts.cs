using System.Globalization;
using Platform.Localisation;

namespace Tavrin.UI;

/// <summary>The figure texts of the scoreboard and the best-scores panel.</summary>
public static class ScoreTexts
{
    /// <summary>"Time: 0:59", "Time: 10:00": whole minutes unpadded, seconds with two digits.</summary>
    public static string Time(int seconds) => Time(Localization.Get("Time"), seconds);

    public static string Time(string caption, int seconds)
    {
        var minutes = (seconds / 60).ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}: {1:00}:{2:00}", caption, minutes, seconds % 60);
    }

    public static string Score(int score) => Figure("Score", score);

    public static string Moves(int moves) => Figure("Moves", moves);

    private static string Figure(string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}", Localization.Get(key), value);
}
