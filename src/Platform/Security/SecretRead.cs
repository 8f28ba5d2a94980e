namespace Platform.Security;

/// <summary>
/// The outcome of reading a stored secret: the plain text when there is one, else why not. <see cref="Problem"/>
/// says what went wrong with an unreadable value and never holds any part of the value.
/// </summary>
public readonly record struct SecretRead(SecretReadStatus Status, string? Value, string? Problem)
{
    public static SecretRead Absent => new(SecretReadStatus.Absent, null, null);

    /// <summary>True when <see cref="Value"/> holds the secret (plain or decrypted).</summary>
    public bool HasValue => Status is SecretReadStatus.Plain or SecretReadStatus.Decrypted;

    public static SecretRead Plain(string value) => new(SecretReadStatus.Plain, value, null);

    public static SecretRead Decrypted(string value) => new(SecretReadStatus.Decrypted, value, null);

    public static SecretRead Unreadable(string problem) => new(SecretReadStatus.Unreadable, null, problem);

    public static SecretRead Unavailable(string problem) => new(SecretReadStatus.Unavailable, null, problem);

    // The value stays out of every text form.
    public override string ToString() => Problem is null ? Status.ToString() : $"{Status}: {Problem}";
}
