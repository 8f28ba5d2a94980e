namespace Quorvel.Drak.Services.Identity;

/// <summary>Comparison rules shared by the two token records.</summary>
internal static class TokenTimes
{
    private static readonly TimeSpan Tolerance = TimeSpan.FromSeconds(1);

    /// <summary>Times a second or less apart are the same: the wire carries whole seconds.</summary>
    internal static bool Close(DateTime a, DateTime b) => (a - b).Duration() <= Tolerance;

    // Order-free, so equal sets hash alike whatever order they were filled in.
    internal static int HashContexts(HashSet<AuthenticationMethod> contexts)
    {
        var hash = 0;
        foreach (var method in contexts)
        {
            hash ^= ((int)method + 1) * 397;
        }

        return hash;
    }
}
