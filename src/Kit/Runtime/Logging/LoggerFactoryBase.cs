/*
 * Turns a type into a logger name, leaving the making of the logger to the subclass's ForName.
 */
namespace Quorvel.Core.YelmLogger;

public abstract class LoggerFactoryBase : IDisposable
{
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract LoggerBase ForName(string name);

    protected virtual void Dispose(bool disposing)
    {
    }

    public LoggerBase ForType(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        // FullName is null for a generic type parameter, for instance; the short name then serves.
        return ForName(t.FullName ?? t.Name);
    }

    public LoggerBase ForType<T>() => ForType(typeof(T));
}
