namespace Quorvel.Metrics.Analytics;

/// <summary>The deployment the app reports from; the names are the texts sent.</summary>
public enum Environment
{
    Development = 0,
    Sandbox = 1,
    Production = 2,
}
