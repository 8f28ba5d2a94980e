using Quorvel.Core.Util;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>Preferences in memory that count their explicit saves.</summary>
internal sealed class CountingPreferences : InMemoryPreferences
{
    public int Saves { get; private set; }

    public override void Save()
    {
        Saves++;
        base.Save();
    }
}
