namespace Platform.Scenes;

/// <summary>A routine wait that ends on the first later frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
