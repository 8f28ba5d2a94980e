/*
 * Checks that Either runs the handler for the side it holds, and that its text, equality and hash
 * follow that side and its value. The casts in the equality tests choose between the typed and the
 * object overload of Equals.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class EitherTests
{
    [Fact]
    public void Match_calls_only_the_side_held()
    {
        var calls = new List<string>();
        var left = Either<int, string>.Left(5);
        // A bare value converts implicitly to the side of its type.
        Either<int, string> right = "r";

        Assert.Equal("L5", left.Match(l => { calls.Add("left"); return "L" + l; }, r => { calls.Add("right"); return "R" + r; }));
        // List.Add returns nothing, so this is the form of Match that takes actions and gives no
        // result.
        right.Match(l => calls.Add("left"), r => calls.Add("right " + r));

        Assert.Equal(["left", "right r"], calls);
    }

    [Fact]
    public void Text_forms_name_the_side_and_are_invariant()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("Either(Left(5))", Either<int, string>.Left(5).ToString());
        Assert.Equal("Either(Right())", Either<int, string?>.Right(null).ToString());
        Assert.Equal("Either(Left(0.5))", new Either<double, string>(0.5).ToString());
    }

    [Fact]
    public void Equality_compares_the_side_and_the_held_value()
    {
        // Both hold 1, so the side alone makes them unequal.
        Assert.False(Either<int, int?>.Left(1).Equals(Either<int, int?>.Right(1)));
        Assert.Equal(Either<int, string>.Left(1), Either<int, string>.Left(1));
        Assert.Equal(Either<int, string?>.Right(null), Either<int, string?>.Right(null));
        Assert.NotEqual(Either<int, string>.Right("a"), Either<int, string>.Right("b"));
        Assert.False(Either<int, string>.Left(1).Equals((object?)null));
        Assert.False(Either<int, string>.Left(1).Equals((Either<int, string>?)null));
        // The hash is that of the held value and leaves out the side, so a left and a right may
        // share one.
        Assert.Equal(Either<int, string>.Left(7).GetHashCode(), 7.GetHashCode());
    }

    [Fact]
    public void Object_equality_needs_the_same_runtime_type()
    {
        Assert.False(Either<int, string>.Left(1).Equals((object)new DerivedEither(1)));
        Assert.True(Either<int, string>.Left(1).Equals((object)Either<int, string>.Left(1)));
    }

    /// <summary>
    /// Same side and value as Left(1), so the runtime type is the one difference left.
    /// </summary>
    private sealed class DerivedEither(int left) : Either<int, string>(left);
}
