/*
 * Checks Easing.Evaluate against known curve points, against the shared end points 0 and 1, and
 * with a value outside the enum. Float results are compared to five decimals.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The quadratic points can be worked by hand: InQuad is t squared, so 0.25 gives 0.0625, and
    /// OutQuad is 1 - (1 - t) squared, so 0.25 gives 0.4375. OutBack passes 1 before it settles, so
    /// callers must accept values above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.75f, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 0.75f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.25f, 0.0761205f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.InSine, 0.75f, 0.6173166f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641365f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutBack)]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Unknown_ease_is_refused_by_name()
    {
        // A cast lets an undefined value through the type system, so Evaluate must refuse it
        // itself and put the number in the message.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)99, 0.5f));
        Assert.Contains("99", e.Message);
    }
}
