namespace Platform.Tweening;

/// <summary>Maps linear progress (0..1) to eased progress.</summary>
public static class Easing
{
    /// <summary>
    /// The ease of a tween that sets none. Decelerating into place reads as a card settling
    /// or a screen arriving, which is what every unset caller animates.
    /// </summary>
    public const Ease Default = Ease.OutQuad;

    // The usual back overshoot: about 10% past the end before settling.
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutBack => OutBack(t),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, $"Unknown ease {ease}."),
    };

    internal static void Check(Ease ease)
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, $"Unknown ease {ease}.");
    }

    private static float OutBack(float t)
    {
        var u = t - 1f;
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }
}
