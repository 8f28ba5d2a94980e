using Platform.Scenes;

namespace Tavrin.HintShuffle;

/// <summary>What hints need of a foundation or a reserve cell (and, through <see cref="IHintTableau"/>, a column).</summary>
public interface IHintHolder
{
    SceneObject Owner { get; }

    bool DoesAcceptCard(IHintCard card);

    int CardsAmount();

    IHintCard? GetLastCard();

    void StartHintAnimation();

    void CancelHintAnimation();
}
