namespace Quorvel.Drak.Services.Compliance;

/// <summary>The client and its cache as one disposable unit, for code that holds both.</summary>
public abstract class CompliancePackageBase : IDisposable
{
    public abstract ComplianceServiceBase Service { get; }

    public abstract CompliancePinCacheBase PinCache { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
