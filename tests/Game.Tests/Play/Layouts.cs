namespace Game.Tests.Play;

/// <summary>Board texts several tests share.</summary>
internal static class Layouts
{
    /// <summary>Every card on its foundation but the king of spades, alone in column 1: one tap wins.</summary>
    public static readonly string OneTapFromWinning =
        "F: " + Pile('S', 12) + " | " + Pile('H', 13) + " | " + Pile('C', 13) + " | " + Pile('D', 13) + "\n1: KS";

    private static string Pile(char suit, int count) =>
        string.Join(' ', new[] { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" }.Take(count).Select(r => r + suit));
}
