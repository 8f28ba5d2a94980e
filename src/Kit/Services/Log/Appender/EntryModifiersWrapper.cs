using System.Collections;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// The extra entry modifiers of the container's appender, in order. Registered empty; other packages add
/// theirs before the appender is built.
/// </summary>
public class EntryModifiersWrapper : IEnumerable<LogServiceAppender.IEntryModifier>
{
    private readonly List<LogServiceAppender.IEntryModifier> modifiers;

    public EntryModifiersWrapper()
        : this(null)
    {
    }

    public EntryModifiersWrapper(IEnumerable<LogServiceAppender.IEntryModifier>? modifiers)
    {
        this.modifiers = modifiers is null ? [] : [.. modifiers];
    }

    public void Add(LogServiceAppender.IEntryModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        modifiers.Add(modifier);
    }

    public IEnumerator<LogServiceAppender.IEntryModifier> GetEnumerator() => modifiers.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
