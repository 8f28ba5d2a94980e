namespace Platform.Security;

/// <summary>
/// The process-wide <see cref="ISecretProtector"/>. On the desktop it is a <see cref="KeyringSecretProtector"/>:
/// its key in the desktop's keyring, else (no keyring at all) in a key file in the persistent data folder, read
/// when first needed, so a test's folder override counts.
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

            Interlocked.CompareExchange(ref current, KeyringSecretProtector.InDataFolder(), null);
            return Volatile.Read(ref current)!;
        }

        set => Volatile.Write(ref current, value);
    }

    /// <summary>How long the first sign-in waits for the keyring's answer before it goes on without it.</summary>
    public static readonly TimeSpan FirstUseWait = TimeSpan.FromSeconds(10);

    /// <summary>Starts looking up the key on the thread pool (at start-up, so the first sign-in finds it ready).</summary>
    public static void Start() => (Current as KeyringSecretProtector)?.Start();

    /// <summary>Completes once the key's look-up has ended or <paramref name="timeout"/> has passed; never faults.</summary>
    public static Task WhenReady(TimeSpan timeout) => Current is KeyringSecretProtector keyring ? keyring.WhenReady(timeout) : Task.CompletedTask;

    /// <summary>True when <paramref name="stored"/> is in protected form, under either key (whether or not it still decrypts).</summary>
    public static bool IsProtected(string? stored) =>
        stored is not null && (stored.StartsWith(Marker, StringComparison.Ordinal) || stored.StartsWith(KeyringMarker, StringComparison.Ordinal));
}
