/*
 * Holds a left or a right value together with a flag that records which constructor ran. Matching,
 * equality, hashing and formatting all branch on that flag, so the unused side, which stays at its
 * default, is never handed out. The fields are readonly, so an instance keeps its side for life.
 */
using System.Globalization;

namespace Quorvel.Core.Util;

/// <summary>Exactly one of two values; read it with <see cref="Match{TOut}"/>.</summary>
public class Either<TLeft, TRight> : IEither<TLeft, TRight>, IEquatable<Either<TLeft, TRight>>
{
    // Made once per type pair so ToString does not allocate two delegates per call.
    private static readonly Func<TLeft, string> FormatLeft =
        left => string.Format(CultureInfo.InvariantCulture, "Either(Left({0}))", left);

    private static readonly Func<TRight, string> FormatRight =
        right => string.Format(CultureInfo.InvariantCulture, "Either(Right({0}))", right);

    private readonly TLeft left;
    private readonly TRight right;
    /// <summary>
    /// The flag alone decides the side; the values cannot, since null or a default is legal on
    /// either.
    /// </summary>
    private readonly bool isLeft;

    public Either(TLeft left)
    {
        this.left = left;
        right = default!;
        isLeft = true;
    }

    public Either(TRight right)
    {
        left = default!;
        this.right = right;
        isLeft = false;
    }

    public static implicit operator Either<TLeft, TRight>(TLeft left) => new(left);

    public static implicit operator Either<TLeft, TRight>(TRight right) => new(right);

    /// <summary>
    /// The named factories still work when both type arguments are the same, where a constructor
    /// call or implicit conversion would be ambiguous.
    /// </summary>
    public static Either<TLeft, TRight> Left(TLeft left) => new(left);

    public static Either<TLeft, TRight> Right(TRight right) => new(right);

    public override bool Equals(object? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (ReferenceEquals(this, obj))
        {
            return true;
        }

        // Requiring the same runtime type keeps a subclass instance from equalling a base instance
        // through this overload.
        return obj.GetType() == GetType() && Equals((Either<TLeft, TRight>)obj);
    }

    /// <summary>
    /// The side is not mixed in, so a left 5 and a right 5 share a hash code yet compare unequal.
    /// </summary>
    public override int GetHashCode() => isLeft ? DefaultEquality.HashOf(left) : DefaultEquality.HashOf(right);

    public override string ToString() => Match(FormatLeft, FormatRight);

    public virtual TOut Match<TOut>(Func<TLeft, TOut> funcLeft, Func<TRight, TOut> funcRight) =>
        isLeft ? funcLeft(left) : funcRight(right);

    public virtual void Match(Action<TLeft> actionLeft, Action<TRight> actionRight)
    {
        if (isLeft)
        {
            actionLeft(left);
        }
        else
        {
            actionRight(right);
        }
    }

    public virtual bool Equals(Either<TLeft, TRight>? other)
    {
        if (other is null || other.isLeft != isLeft)
        {
            return false;
        }

        return isLeft ? DefaultEquality.AreEqual(left, other.left) : DefaultEquality.AreEqual(right, other.right);
    }
}
