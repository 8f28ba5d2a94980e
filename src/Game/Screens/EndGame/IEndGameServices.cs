namespace Tavrin.UI.EndGame;

/// <summary>What the panel asks of the start-up code: the terms, the cross-promotion switch and two tracking events.</summary>
public interface IEndGameServices
{
    bool AcceptedTosPp { get; }

    bool IsCrossPromoActive { get; }

    void SendCrossPromoSeen(string location);

    void SendDCNextDeal(bool complete);
}
