namespace Tavrin.Board.Engine;

/// <summary>One recorded move, by raw indices: also the saved game's move format, so the field names are stored keys.</summary>
public sealed class GameAction
{
    /// <summary>The holder the card left; 0 when it had none.</summary>
    public int FromCardHolderRawIndex;

    public int ToCardHolderRawIndex;

    /// <summary>The moved card; for a run, its top card.</summary>
    public int CardRawIndex;

    /// <summary>The whole run left a column above cards that were not part of it; undo restores that split.</summary>
    public bool DidBreakHolderStructure;

    public void Reset()
    {
        FromCardHolderRawIndex = 0;
        ToCardHolderRawIndex = 0;
        CardRawIndex = 0;
        DidBreakHolderStructure = false;
    }

    public override string ToString() =>
        $"{CardRawIndex}: {FromCardHolderRawIndex} -> {ToCardHolderRawIndex}{(DidBreakHolderStructure ? " (broke)" : string.Empty)}";
}
