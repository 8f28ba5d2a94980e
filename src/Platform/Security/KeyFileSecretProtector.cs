using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using Platform.Diagnostics;
using Platform.Files;

namespace Platform.Security;

/// <summary>
/// AES-GCM with one random 256-bit key kept in a file only the owner may read or write (mode 0600 where the
/// system has Unix modes). The key is made on the first protection; reading never makes one, since a value
/// protected with a lost key cannot come back anyway. Values carry <see cref="SecretStore.Marker"/>.
/// Making, replacing and removing the key file happen only under an exclusive lock on "secret-store.key.lock",
/// checked again once the lock is held, and every instance uses the bytes on disk: two starts at one moment
/// share one key.
/// </summary>
public sealed class KeyFileSecretProtector : ISecretProtector
{
    public const string KeyFileName = "secret-store.key";

    internal const string BeforePublish = "before-publish";
    internal const string BeforeMoveAside = "before-move-aside";
    internal const string WaitingForLock = "waiting-for-lock";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    private readonly Func<string> keyPath;
    private readonly Lock gate = new();
    private byte[]? key;
    private string? keyLoadedFrom;

    public KeyFileSecretProtector(string keyFilePath)
        : this(CheckedPath(keyFilePath))
    {
    }

    internal KeyFileSecretProtector(Func<string> keyPath)
    {
        this.keyPath = keyPath;
    }

    private enum KeyFile
    {
        Missing,
        Valid,
        Damaged,
        Failed,
    }

    /// <summary>The key file as <see cref="KeyFileName"/> in <see cref="PersistentDataFolder.Path"/>, looked up at each use.</summary>
    public static KeyFileSecretProtector InDataFolder() => new(() => Path.Combine(PersistentDataFolder.Path, KeyFileName));

    /// <summary>Where the key is (or will be) kept.</summary>
    public string KeyFilePath => Path.GetFullPath(keyPath());

    /// <summary>Test seam: called at <see cref="BeforePublish"/>, <see cref="BeforeMoveAside"/> and <see cref="WaitingForLock"/>.</summary>
    internal Action<string>? Pause { get; set; }

    public bool TryProtect(string plain, [NotNullWhen(true)] out string? protectedText)
    {
        ArgumentNullException.ThrowIfNull(plain);
        protectedText = null;
        var secret = GetKey(create: true);
        return secret is not null && AesGcmText.TrySeal(secret, SecretStore.Marker, plain, out protectedText);
    }

    public SecretRead Unprotect(string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return SecretRead.Absent;
        }

        if (stored.StartsWith(SecretStore.KeyringMarker, StringComparison.Ordinal))
        {
            return SecretRead.Unavailable("it was protected with the keyring's key");
        }

        if (!SecretStore.IsProtected(stored))
        {
            return SecretRead.Plain(stored);
        }

        if (AesGcmText.Unpack(SecretStore.Marker, stored, out var problem) is not { } packed)
        {
            return SecretRead.Unreadable(problem!);
        }

        var secret = GetKey(create: false);
        return secret is null ? SecretRead.Unreadable("no key to decrypt it") : AesGcmText.Open(secret, SecretStore.Marker, packed);
    }

    /// <summary>
    /// Deletes the key file, under the lock, when <paramref name="stillNeeded"/> (asked with the lock held)
    /// says no stored value is protected with it. True when there is no key file afterwards.
    /// </summary>
    internal bool RetireKeyFile(Func<bool> stillNeeded)
    {
        lock (gate)
        {
            var path = KeyFilePath;
            if (!File.Exists(path))
            {
                return true;
            }

            using var held = AcquireLock(path);
            if (held is null || stillNeeded())
            {
                return false;
            }

            try
            {
                File.Delete(path);
                key = null;
                keyLoadedFrom = null;
                EngineLog.Info($"The secret store's key file '{path}' was deleted: no stored value needs it any more.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The secret store's key file '{path}' could not be deleted: {e.Message}");
                return false;
            }
        }
    }

    private static Func<string> CheckedPath(string keyFilePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyFilePath);
        return () => keyFilePath;
    }

    private static KeyFile Read(string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            if (!File.Exists(path))
            {
                return KeyFile.Missing;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return KeyFile.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The secret store's key '{path}' could not be read: {e.Message}");
            return KeyFile.Failed;
        }

        if (bytes.Length == AesGcmText.KeySize)
        {
            return KeyFile.Valid;
        }

        EngineLog.Error($"The secret store's key '{path}' has {bytes.Length} bytes, not {AesGcmText.KeySize}; values protected with it cannot be read.");
        return KeyFile.Damaged;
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

    // Temporary key files are written only under the lock, so one seen while holding it was left by a run that died.
    private static void RemoveStaleTemporaries(string path)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".tmp-*"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not look for stale temporary key files beside '{path}': {e.Message}");
        }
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

            var found = Read(path, out var bytes);
            if (found == KeyFile.Valid)
            {
                return Use(path, bytes);
            }

            // A damaged key is replaced only when a new secret is to be protected; a failed read never.
            return create && found != KeyFile.Failed ? CreateUnderLock(path) : null;
        }
    }

    private byte[]? CreateUnderLock(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The secret store's key '{path}' could not be created: {e.Message}");
            return null;
        }

        using var held = AcquireLock(path);
        if (held is null)
        {
            return null;
        }

        RemoveStaleTemporaries(path);

        // Another run may have made or replaced the key while this one waited for the lock.
        var found = Read(path, out var bytes);
        switch (found)
        {
            case KeyFile.Valid:
                return Use(path, bytes);
            case KeyFile.Failed:
                return null;
            case KeyFile.Damaged:
                Pause?.Invoke(BeforeMoveAside);
                if (!MoveAsideIfUnchanged(path, bytes))
                {
                    return null;
                }

                break;
        }

        Pause?.Invoke(BeforePublish);
        var temporary = path + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }

            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(RandomNumberGenerator.GetBytes(AesGcmText.KeySize));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            EngineLog.Error($"The secret store's key '{path}' could not be created: {e.Message}");
            return null;
        }

        // The bytes on disk are the key, whatever this run wrote.
        return Read(path, out bytes) == KeyFile.Valid ? Use(path, bytes) : null;
    }

    // Moved only when the file still holds the bytes judged damaged, to a name no other run can pick.
    private bool MoveAsideIfUnchanged(string path, byte[] damaged)
    {
        if (Read(path, out var now) != KeyFile.Damaged || !now.AsSpan().SequenceEqual(damaged))
        {
            return false;
        }

        var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.unreadable-{Platform.Time.WallClock.UtcNow:yyyyMMddHHmmss}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(4))}");
        try
        {
            File.Move(path, aside, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not move '{path}' aside to '{aside}': {e.Message}");
            return false;
        }
    }

    // A key others may read is tightened to the owner alone; one that cannot be tightened is not used.
    private byte[]? Use(string path, byte[] bytes)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var mode = File.GetUnixFileMode(path);
                if ((mode & ~OwnerOnly) != 0)
                {
                    File.SetUnixFileMode(path, OwnerOnly);
                    EngineLog.Warning($"The secret store's key '{path}' could be read by others (mode {Convert.ToString((int)mode, 8)}); it is now the owner's alone (0600).");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The secret store's key '{path}' can be read by others and its mode could not be tightened ({e.Message}); it is not used.");
                return null;
            }
        }

        key = bytes;
        keyLoadedFrom = path;
        return bytes;
    }

    private FileStream? AcquireLock(string path)
    {
        var lockPath = path + ".lock";
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        var waited = Platform.Time.ElapsedTime.StartNew();
        var told = false;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, options);
            }
            catch (UnauthorizedAccessException e)
            {
                EngineLog.Error($"The secret store's key lock '{lockPath}' could not be opened: {e.Message}");
                return null;
            }
            catch (IOException e) when (waited.Elapsed < LockWait && File.Exists(lockPath))
            {
                _ = e;
                if (!told)
                {
                    told = true;
                    Pause?.Invoke(WaitingForLock);
                }

                Thread.Sleep(5);
            }
            catch (IOException e)
            {
                EngineLog.Error($"The secret store's key lock '{lockPath}' was not free within {LockWait.TotalSeconds:0} s: {e.Message}");
                return null;
            }
        }
    }
}
