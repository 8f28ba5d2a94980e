namespace Platform.Tweening;

/// <summary>Something drawn with an opacity that fades can drive: sprites, UI images, labels, group alphas.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
