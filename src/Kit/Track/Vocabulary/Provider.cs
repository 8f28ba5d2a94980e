/*
 * Numbers providers 0 to 10, each the index of its text in TrackEnums.
 */
namespace Quorvel.Drak.Services.Track;

public enum Provider
{
    Android = 0,
    Att = 1,
    FbCredits = 2,
    GameCard = 3,
    GlobalCollect = 4,
    Itunes = 5,
    Offerpal = 6,
    Paymentech = 7,
    PaypalEco = 8,
    Sprint = 9,
    Tmobile = 10,
}
