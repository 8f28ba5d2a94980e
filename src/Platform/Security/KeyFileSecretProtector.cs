using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform.Diagnostics;
using Platform.Files;

namespace Platform.Security;

/// <summary>
/// AES-GCM with one random 256-bit key kept in a file only the owner may read or write (mode 0600 where the
/// system has Unix modes). The key is made on the first protection; reading never makes one, since a value
/// protected with a lost key cannot come back anyway. Protected form: <see cref="SecretStore.Marker"/> then
/// base64 of nonce (12 bytes), tag (16 bytes) and cipher text; the marker is bound in as associated data.
/// </summary>
public sealed class KeyFileSecretProtector : ISecretProtector
{
    public const string KeyFileName = "secret-store.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private static readonly byte[] AssociatedData = Encoding.ASCII.GetBytes(SecretStore.Marker);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Func<string> keyPath;
    private readonly Lock gate = new();
    private byte[]? key;
    private string? keyLoadedFrom;

    /// <summary>Test seam: called at <see cref="BeforePublish"/> and <see cref="BeforeMoveAside"/>.</summary>
    internal Action<string>? Pause { get; set; }

    internal const string BeforePublish = "before-publish";
    internal const string BeforeMoveAside = "before-move-aside";
    internal const string WaitingForLock = "waiting-for-lock";

    public KeyFileSecretProtector(string keyFilePath)
        : this(CheckedPath(keyFilePath))
    {
    }

    private KeyFileSecretProtector(Func<string> keyPath)
    {
        this.keyPath = keyPath;
    }

    /// <summary>The key file as <see cref="KeyFileName"/> in <see cref="PersistentDataFolder.Path"/>, looked up at each use.</summary>
    public static KeyFileSecretProtector InDataFolder() => new(() => Path.Combine(PersistentDataFolder.Path, KeyFileName));

    /// <summary>Where the key is (or will be) kept.</summary>
    public string KeyFilePath => Path.GetFullPath(keyPath());

    public bool TryProtect(string plain, [NotNullWhen(true)] out string? protectedText)
    {
        ArgumentNullException.ThrowIfNull(plain);
        protectedText = null;
        var secret = GetKey(create: true);
        if (secret is null)
        {
            return false;
        }

        byte[] plainBytes;
        try
        {
            plainBytes = StrictUtf8.GetBytes(plain);
        }
        catch (EncoderFallbackException)
        {
            EngineLog.Error("Protecting a secret failed: it is not valid Unicode text.");
            return false;
        }

        var packed = new byte[NonceSize + TagSize + plainBytes.Length];
        var nonce = packed.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        try
        {
            using var aes = new AesGcm(secret, TagSize);
            aes.Encrypt(nonce, plainBytes, packed.AsSpan(NonceSize + TagSize), packed.AsSpan(NonceSize, TagSize), AssociatedData);
        }
        catch (CryptographicException e)
        {
            EngineLog.Error($"Protecting a secret failed: {e.GetType().Name}");
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plainBytes);
        }

        protectedText = SecretStore.Marker + Convert.ToBase64String(packed);
        return true;
    }

    public SecretRead Unprotect(string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return SecretRead.Absent;
        }

        if (!SecretStore.IsProtected(stored))
        {
            return SecretRead.Plain(stored);
        }

        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(stored[SecretStore.Marker.Length..]);
        }
        catch (FormatException)
        {
            return SecretRead.Unreadable("the protected text is not base64");
        }

        if (packed.Length < NonceSize + TagSize)
        {
            return SecretRead.Unreadable("the protected text is too short");
        }

        var secret = GetKey(create: false);
        if (secret is null)
        {
            return SecretRead.Unreadable("no key to decrypt it");
        }

        var plainBytes = new byte[packed.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(secret, TagSize);
            aes.Decrypt(packed.AsSpan(0, NonceSize), packed.AsSpan(NonceSize + TagSize), packed.AsSpan(NonceSize, TagSize), plainBytes, AssociatedData);
            return SecretRead.Decrypted(StrictUtf8.GetString(plainBytes));
        }
        catch (CryptographicException)
        {
            return SecretRead.Unreadable("it does not decrypt with this key (another key, or damaged text)");
        }
        catch (DecoderFallbackException)
        {
            return SecretRead.Unreadable("it decrypts to no text");
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plainBytes);
        }
    }

    private static Func<string> CheckedPath(string keyFilePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyFilePath);
        return () => keyFilePath;
    }

    private byte[]? GetKey(bool create)
    {
        lock (gate)
        {
            string path;
            try
            {
                path = Path.GetFullPath(keyPath());
            }
            catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
            {
                EngineLog.Error($"The secret store's key path is unusable: {e.Message}");
                return null;
            }

            if (key is not null && keyLoadedFrom == path)
            {
                return key;
            }

            var loaded = Load(path, create);
            if (loaded is null && create)
            {
                loaded = Create(path);
            }

            if (loaded is not null)
            {
                key = loaded;
                keyLoadedFrom = path;
            }

            return loaded;
        }
    }

    // Null when there is no usable key file; a damaged one is moved aside only when a new key is to be made.
    private byte[]? Load(string path, bool create)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The secret store's key '{path}' could not be read: {e.Message}");
            return null;
        }

        if (bytes.Length == KeySize)
        {
            return bytes;
        }

        EngineLog.Error($"The secret store's key '{path}' has {bytes.Length} bytes, not {KeySize}; values protected with it cannot be read.");
        if (create)
        {
            Pause?.Invoke(BeforeMoveAside);
            MoveAside(path);
        }

        return null;
    }

    private byte[]? Create(string path)
    {
        if (File.Exists(path))
        {
            // Present but unreadable: replacing it would lose what it protects if the failure passes.
            return null;
        }

        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        var temporary = path + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(fresh);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path)) throw new IOException("exists");
            Pause?.Invoke(BeforePublish);
            File.Move(temporary, path, overwrite: true);
            return fresh;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made the key first: use that one.
            TryDelete(temporary);
            return Load(path, create: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            EngineLog.Error($"The secret store's key '{path}' could not be created: {e.Message}");
            return null;
        }
    }

    private static void MoveAside(string path)
    {
        var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not move '{path}' aside to '{aside}': {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not delete '{path}': {e.Message}");
        }
    }
}
