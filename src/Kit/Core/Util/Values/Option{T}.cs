using System.Collections;
using System.Globalization;

namespace Quorvel.Core.Util;

/// <summary>
/// A value that may be absent. Equality looks at <see cref="Value"/> only, so an empty option
/// equals a set option holding the default value.
/// </summary>
public readonly struct Option<T> : IOption, IEnumerable<T>, IEquatable<Option<T>>
{
    private Option(bool isSet, T value)
    {
        IsSet = isSet;
        Value = value;
    }

    public static ValueEqualityComparer ValueComparer { get; } = new();

    public bool IsSet { get; }

    public T Value { get; }

    public bool IsEmpty => !IsSet;

    public T ValueOrDefault => IsSet ? Value : default!;

    public static bool operator ==(object? left, Option<T> right) => left is Option<T> option && option.Equals(right);

    public static bool operator !=(object? left, Option<T> right) => !(left == right);

    public static Option<T> Some(T value) => new(true, value);

    public static Option<T> None() => default;

    /// <summary>Empty for null, otherwise set; <see cref="Some"/> keeps a null.</summary>
    public static Option<T> Create(T value) => value is null ? None() : Some(value);

    public T ValueOrElse(T fallback) => IsSet ? Value : fallback;

    public Option<TU> Map<TU>(Func<T, TU> mapper) => IsSet ? Option<TU>.Some(mapper(Value)) : Option<TU>.None();

    public Option<TU> FlatMap<TU>(Func<T, Option<TU>> mapper) => IsSet ? mapper(Value) : Option<TU>.None();

    public Option<TU> FlatLookup<TU>(IDictionary<T, TU>? dictionary)
    {
        // A null key can never be present, and asking a dictionary for one throws.
        if (dictionary is null || !IsSet || Value is null)
        {
            return Option<TU>.None();
        }

        return dictionary.TryGetValue(Value, out var found) ? Option<TU>.Some(found) : Option<TU>.None();
    }

    public Option<T> Filter(Func<T, bool> predicate) => IsSet && predicate(Value) ? this : None();

    public bool Exists(Func<T, bool> predicate) => IsSet && predicate(Value);

    public bool Contains(Func<T, bool> predicate) => IsSet && predicate(Value);

    public bool Contains(T expectedValue) => IsSet && DefaultEquality.AreEqual(Value, expectedValue);

    public IEnumerator<T> GetEnumerator()
    {
        // The struct is copied into the iterator here, so later reassignment of the variable does not show.
        var copy = this;
        return Enumerate(copy);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool Equals(Option<T> other) => DefaultEquality.AreEqual(Value, other.Value);

    public override bool Equals(object? obj) => obj is Option<T> other && Equals(other);

    public override int GetHashCode() => DefaultEquality.HashOf(Value);

    public override string ToString() =>
        IsSet ? string.Format(CultureInfo.InvariantCulture, "Some({0})", Value) : "None";

    private static IEnumerator<T> Enumerate(Option<T> option)
    {
        if (option.IsSet)
        {
            yield return option.Value;
        }
    }

    /// <summary>Compares options by their values alone.</summary>
    public sealed class ValueEqualityComparer : IEqualityComparer<Option<T>>
    {
        public bool Equals(Option<T> x, Option<T> y) => DefaultEquality.AreEqual(x.Value, y.Value);

        public int GetHashCode(Option<T> obj) => DefaultEquality.HashOf(obj.Value);
    }
}
