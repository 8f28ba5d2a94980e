using System.Text.Json.Serialization;

namespace Tavrin.DailyChallenge;

/// <summary>The stored records' serialisation, generated at build time so a trimmed native build keeps it.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[JsonSerializable(typeof(MonthlyProgressWrapper))]
[JsonSerializable(typeof(TrophyMonthWrapper))]
[JsonSerializable(typeof(RewardedAdInfo))]
internal sealed partial class DailyChallengeJsonContext : JsonSerializerContext;
