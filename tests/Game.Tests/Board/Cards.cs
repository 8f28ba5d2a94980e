using Tavrin.Board.Cards;

namespace Game.Tests.Board;

/// <summary>Cards by short name: rank (A, 2..10, J, Q, K) then suit letter (S, C, H, D), e.g. "10H", "KS".</summary>
internal static class Cards
{
    private const string Suits = "SCHD";
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static int RawIndex(string name)
    {
        var rank = Array.IndexOf(Ranks, name[..^1]);
        var group = Suits.IndexOf(name[^1]);
        if (rank < 0 || group < 0) throw new ArgumentException($"\"{name}\" is not a card name.", nameof(name));
        return group * 13 + rank + 1;
    }

    public static CardModel Model(string name)
    {
        var model = new CardModel();
        model.Initialize(RawIndex(name));
        return model;
    }
}
