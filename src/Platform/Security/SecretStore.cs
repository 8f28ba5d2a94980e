namespace Platform.Security;

/// <summary>
/// The process-wide <see cref="ISecretProtector"/>. On the desktop it is a <see cref="KeyFileSecretProtector"/>
/// whose key lives in the persistent data folder (read when first needed, so a test's folder override counts).
/// </summary>
public static class SecretStore
{
    /// <summary>
    /// The start of every protected value. JSON text starts with a bracket, a brace, a quote, a digit, a sign or
    /// a letter of true/false/null, and PINs are letters and digits, so none of them starts like this.
    /// </summary>
    public const string Marker = "~aes-gcm:v1:";

    /// <summary>The start of a value protected with the key the desktop's keyring keeps (never the key file's).</summary>
    public const string KeyringMarker = "~aes-gcm:keyring:v1:";

    private static ISecretProtector? current;

    /// <summary>The protector every store uses; setting null brings back the desktop default.</summary>
    public static ISecretProtector Current
    {
        get
        {
            var value = Volatile.Read(ref current);
            if (value is not null)
            {
                return value;
            }

            Interlocked.CompareExchange(ref current, KeyFileSecretProtector.InDataFolder(), null);
            return Volatile.Read(ref current)!;
        }

        set => Volatile.Write(ref current, value);
    }

    /// <summary>True when <paramref name="stored"/> is in protected form, under either key (whether or not it still decrypts).</summary>
    public static bool IsProtected(string? stored) =>
        stored is not null && (stored.StartsWith(Marker, StringComparison.Ordinal) || stored.StartsWith(KeyringMarker, StringComparison.Ordinal));
}
