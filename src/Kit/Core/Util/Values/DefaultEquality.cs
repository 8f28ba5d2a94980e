namespace Quorvel.Core.Util;

/// <summary>Equality of values of any type where null may stand on either side.</summary>
internal static class DefaultEquality
{
    public static bool AreEqual(object? first, object? second) =>
        first is null ? second is null : second is not null && first.Equals(second);

    public static int HashOf(object? value) => value?.GetHashCode() ?? 0;
}
