namespace Tavrin.Board.Cards;

/// <summary>How much of a card takes touches.</summary>
public enum InputCapacity
{
    /// <summary>The card takes no touches.</summary>
    None = 0,

    /// <summary>The whole card is touchable.</summary>
    Full = 1,

    /// <summary>Only a strip at the card's top is touchable: a run card with another card on it.</summary>
    TopCustom = 2,
}
