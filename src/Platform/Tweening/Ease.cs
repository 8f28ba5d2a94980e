namespace Platform.Tweening;

/// <summary>The easing curves the game asks for; <see cref="Easing.Default"/> applies when none is set.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InSine,
    OutBack,
}
