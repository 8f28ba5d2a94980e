using Tavrin.DailyChallenge;

namespace Tavrin.UI.DailyChallenge;

/// <summary>A month row of the trophy room: its row number and the month's trophy record.</summary>
public sealed record TrophyRoomMonth(int Index, TrophyMonth TrophyMonth);
