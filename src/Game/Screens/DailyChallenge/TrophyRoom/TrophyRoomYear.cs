namespace Tavrin.UI.DailyChallenge;

/// <summary>A year heading of the trophy room: its row number and the year as text.</summary>
public sealed record TrophyRoomYear(int Index, string Year);
