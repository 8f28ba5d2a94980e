namespace Quorvel.Core.ErrorHandling;

/// <summary>The outcome of one check: no message when it held, the failure text otherwise.</summary>
public readonly struct PreconditionsResult
{
    public PreconditionsResult(string? errorMessage)
    {
        ErrorMessage = errorMessage;
    }

    public string? ErrorMessage { get; }

    // Lets callers write `if (!Preconditions.NotNull(x, "x")) return;`.
    public static implicit operator bool(PreconditionsResult result) => result.ErrorMessage is null;

    public override string ToString() => ErrorMessage ?? string.Empty;
}
