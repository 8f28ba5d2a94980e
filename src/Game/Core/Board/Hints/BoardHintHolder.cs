using Platform.Scenes;
using Tavrin.HintShuffle;

namespace Tavrin.Board.Hints;

/// <summary>A foundation or reserve cell as the hints see it.</summary>
public class BoardHintHolder : IHintHolder
{
    private readonly CardHolderBase holder;

    public BoardHintHolder(CardHolderBase holder, BoardHintCards cards)
    {
        this.holder = holder ?? throw new ArgumentNullException(nameof(holder));
        Cards = cards ?? throw new ArgumentNullException(nameof(cards));
    }

    public SceneObject Owner => holder.Owner;

    protected BoardHintCards Cards { get; }

    // Only board cards are ever asked about; anything else fits nowhere.
    public bool DoesAcceptCard(IHintCard card) => card is BoardHintCard c && holder.DoesAcceptCard(c.Card);

    public int CardsAmount() => holder.CardsAmount();

    public IHintCard? GetLastCard() => Cards.Of(holder.GetLastCard());

    public void StartHintAnimation() => holder.StartHintAnimation();

    public void CancelHintAnimation() => holder.CancelHintAnimation();
}
