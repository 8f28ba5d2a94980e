using System.Diagnostics.CodeAnalysis;
using System.Text;
using Platform.Diagnostics;
using Platform.Files;
using Platform.Storage;

namespace Platform.Security;

/// <summary>
/// The desktop's secret store: AES-GCM under a key the desktop's keyring (the Secret Service) keeps, looked
/// up once per run on the thread pool, so neither the engine thread nor the first frame waits on D-Bus.
/// Values under that key carry <see cref="SecretStore.KeyringMarker"/>; values under the older key file carry
/// <see cref="SecretStore.Marker"/> and are still read with it, and each is protected with the keyring's key at
/// its next write. What the keyring's answer means:
/// <list type="bullet">
/// <item>the key: every new value is protected with it; the key file is deleted once no file in the data folder
/// holds a value under it (checked at start and after each protection);</item>
/// <item>any other answer (no keyring on this desktop, locked, declined, no default collection, an item that is
/// no key, an error, no answer in time) while no file in the data folder holds a value under the keyring's key:
/// the key file is used, with one log line, and values move under the keyring's key at their next write in a
/// run where it answers;</item>
/// <item>any other answer while a stored value needs the keyring's key: values under it read as
/// <see cref="SecretReadStatus.Unavailable"/> and nothing new is protected, so nothing stored is replaced.</item>
/// </list>
/// While the look-up runs, values under the keyring's key read as unavailable and <see cref="TryProtect"/>
/// refuses; a <see cref="Write"/> is kept in memory and stored, on the thread pool, as soon as the look-up ends.
/// </summary>
public sealed class KeyringSecretProtector : ISecretProtector
{
    /// <summary>How long one look-up may take in all, the time to answer an unlock prompt included.</summary>
    public static readonly TimeSpan DefaultLookupTimeout = TimeSpan.FromMinutes(2);

    // The search reads files in pieces of this size, each overlapping the last by the marker's length.
    private const int ScanPiece = 64 << 10;

    private readonly Func<string> dataFolder;
    private readonly KeyFileSecretProtector keyFile;
    private readonly Func<CancellationToken, Task<KeyringLookup>>? lookUp;
    private readonly TimeSpan lookupTimeout;
    private readonly TaskCompletionSource<KeyringLookup> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock startGate = new();

    // Writes made while the look-up runs, by slot, and the mode's change from pending: one lock, so a write either
    // waits here or finds the look-up ended and its waiting writes stored.
    private readonly Lock writeGate = new();
    private readonly Dictionary<object, (string Plain, Action<string> Store)> deferred = [];
    private int started;
    private int retiring;
    private volatile Mode mode = Mode.Pending;
    private byte[]? key;
    private string detail = "the keyring is still being asked for the key";

    /// <param name="lookUp">Asks the keyring; null when there is no session bus, which settles the store at once.</param>
    internal KeyringSecretProtector(Func<string> dataFolder, Func<CancellationToken, Task<KeyringLookup>>? lookUp, TimeSpan lookupTimeout)
    {
        this.dataFolder = dataFolder;
        this.lookUp = lookUp;
        this.lookupTimeout = lookupTimeout;
        keyFile = new KeyFileSecretProtector(() => Path.Combine(dataFolder(), KeyFileSecretProtector.KeyFileName));
    }

    private enum Mode
    {
        Pending,
        Keyring,
        KeyFile,
        Unavailable,
    }

    /// <summary>Completes (never faults) once the keyring has answered, refused or run out of time.</summary>
    public Task Ready => outcome.Task;

    /// <summary>True once the look-up ended and the keyring's key is in hand.</summary>
    public bool UsesKeyring => mode == Mode.Keyring;

    /// <summary>True once the look-up found no keyring on this desktop and the key file is used.</summary>
    public bool UsesKeyFile => mode == Mode.KeyFile;

    /// <summary>The store over the session bus of this desktop, its key file (if any) in <see cref="PersistentDataFolder.Path"/>.</summary>
    public static KeyringSecretProtector InDataFolder()
    {
        var bus = SecretServiceKeyring.SessionAddress;
        var keyring = new SecretServiceKeyring(bus, PersistentDataFolder.FolderName);
        return new(() => PersistentDataFolder.Path, bus is null ? null : keyring.GetOrCreateKeyAsync, DefaultLookupTimeout);
    }

    /// <summary>Starts the look-up on the thread pool, once; every other member starts it too.</summary>
    public void Start()
    {
        if (Volatile.Read(ref started) == 1)
        {
            return;
        }

        // Without a bus the outcome is known at once (no D-Bus); a caller that comes meanwhile waits for it.
        lock (startGate)
        {
            if (started == 1)
            {
                return;
            }

            if (lookUp is null)
            {
                Settle(new(KeyringStatus.NoService, null, "there is no session bus"));
            }
            else
            {
                LookUpOnPool(lookUp);
            }

            Volatile.Write(ref started, 1);
        }
    }

    private void LookUpOnPool(Func<CancellationToken, Task<KeyringLookup>> lookUp)
    {
        _ = Task.Run(async () =>
        {
            KeyringLookup found;
            using var timeout = new CancellationTokenSource(lookupTimeout);
            try
            {
                found = await lookUp(timeout.Token).WaitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                found = new(KeyringStatus.TimedOut, null, $"the keyring did not answer within {lookupTimeout.TotalSeconds:0} s");
            }
            catch (Exception e)
            {
                found = new(KeyringStatus.Failed, null, "asking the keyring failed: " + e.GetType().Name + ": " + e.Message);
            }

            Settle(found);
        });
    }

    /// <summary>
    /// Completes when the look-up has ended or <paramref name="timeout"/> has passed, whichever is first; true
    /// when it ended. Never faults.
    /// </summary>
    public Task<bool> WhenReady(TimeSpan timeout)
    {
        Start();
        return outcome.Task.IsCompleted ? Task.FromResult(true) : WaitFor(timeout);
    }

    private async Task<bool> WaitFor(TimeSpan timeout)
    {
        var ended = await Task.WhenAny(outcome.Task, Task.Delay(timeout)).ConfigureAwait(false);
        return ended == outcome.Task;
    }

    public bool TryProtect(string plain, [NotNullWhen(true)] out string? protectedText)
    {
        ArgumentNullException.ThrowIfNull(plain);
        Start();
        protectedText = null;
        switch (mode)
        {
            case Mode.Keyring:
                var sealedText = AesGcmText.TrySeal(key!, SecretStore.KeyringMarker, plain, out protectedText);
                RetireKeyFileSoon();
                return sealedText;
            case Mode.KeyFile:
                return keyFile.TryProtect(plain, out protectedText);
            default:
                EngineLog.Warning("A secret was not protected: the keyring's key is not available (" + detail + ").");
                return false;
        }
    }

    public SecretWrite Write(string plain, object slot, Action<string> store)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(store);
        Start();
        lock (writeGate)
        {
            if (mode == Mode.Pending)
            {
                deferred[slot] = (plain, store);
                return SecretWrite.Deferred;
            }
        }

        if (!TryProtect(plain, out var protectedText))
        {
            return SecretWrite.Refused;
        }

        store(protectedText);
        return SecretWrite.Stored;
    }

    public string? Pending(object slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        lock (writeGate)
        {
            return deferred.TryGetValue(slot, out var waiting) ? waiting.Plain : null;
        }
    }

    public void Forget(object slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        lock (writeGate)
        {
            deferred.Remove(slot);
        }
    }

    public SecretRead Unprotect(string? stored)
    {
        Start();
        if (string.IsNullOrEmpty(stored) || !stored.StartsWith(SecretStore.KeyringMarker, StringComparison.Ordinal))
        {
            // Plain, absent, or under the key file, which reading never makes.
            return keyFile.Unprotect(stored);
        }

        if (AesGcmText.Unpack(SecretStore.KeyringMarker, stored, out var problem) is not { } packed)
        {
            return SecretRead.Unreadable(problem!);
        }

        return mode == Mode.Keyring
            ? AesGcmText.Open(key!, SecretStore.KeyringMarker, packed)
            : SecretRead.Unavailable("the keyring's key is not available: " + detail);
    }

    private void Settle(KeyringLookup found)
    {
        // The search of the data folder runs before the gate is taken: a write meanwhile is only kept waiting.
        Mode settled;
        if (found.Status == KeyringStatus.Found)
        {
            settled = Mode.Keyring;
        }
        else if (!DataFolderHolds(SecretStore.KeyringMarker))
        {
            settled = Mode.KeyFile;
            EngineLog.Warning(found.Status == KeyringStatus.NoService
                ? $"No keyring on this desktop ({found.Detail}); secrets are protected with the key file '{keyFile.KeyFilePath}'."
                : $"The keyring gives no key ({found.Detail}) and no stored secret needs it; secrets are protected with the key file '{keyFile.KeyFilePath}'.");
        }
        else
        {
            settled = Mode.Unavailable;
            EngineLog.Warning(found.Status == KeyringStatus.NoService
                ? $"No keyring answers ({found.Detail}), yet stored secrets need its key: they stay as they are, and new ones are not stored this run."
                : $"The keyring's key is not available ({found.Detail}): secrets stored under it stay as they are, and new ones are not stored this run.");
        }

        detail = found.Detail;
        if (settled == Mode.Keyring)
        {
            key = found.Key;
        }

        lock (writeGate)
        {
            mode = settled;
            foreach (var (_, (plain, store)) in deferred)
            {
                StoreDeferred(plain, store);
            }

            deferred.Clear();
        }

        if (settled == Mode.Keyring)
        {
            RetireKeyFile();
        }

        outcome.TrySetResult(found);
    }

    // On the look-up's thread; the caller's store must take writes from any thread.
    private void StoreDeferred(string plain, Action<string> store)
    {
        if (!TryProtect(plain, out var protectedText))
        {
            return;
        }

        try
        {
            store(protectedText);
        }
        catch (Exception e)
        {
            EngineLog.Error("A secret kept while the keyring was asked could not be stored: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private void RetireKeyFileSoon()
    {
        if (!File.Exists(keyFile.KeyFilePath) || Interlocked.Exchange(ref retiring, 1) == 1)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            try
            {
                RetireKeyFile();
            }
            finally
            {
                Volatile.Write(ref retiring, 0);
            }
        });
    }

    private void RetireKeyFile()
    {
        if (File.Exists(keyFile.KeyFilePath))
        {
            keyFile.RetireKeyFile(() => DataFolderHolds(SecretStore.Marker));
        }
    }

    // What is stored on disk is what counts: every stored preferences file in the data folder (and those moved
    // aside as unreadable), in any sub-folder, is searched for the marker. Files that go while it is searched
    // are passed over; one that cannot be read counts as holding it.
    private bool DataFolderHolds(string marker)
    {
        var wanted = Encoding.ASCII.GetBytes(marker);
        try
        {
            var root = dataFolder();
            if (!Directory.Exists(root))
            {
                return false;
            }

            var folders = new Stack<string>();
            folders.Push(root);
            while (folders.TryPop(out var folder))
            {
                string[] files, subfolders;
                try
                {
                    files = Directory.GetFiles(folder);
                    subfolders = Directory.GetDirectories(folder);
                }
                catch (DirectoryNotFoundException)
                {
                    continue;
                }

                foreach (var file in files)
                {
                    if (MayHoldSecrets(Path.GetFileName(file)) && Holds(file, wanted))
                    {
                        return true;
                    }
                }

                foreach (var subfolder in subfolders)
                {
                    if (!new DirectoryInfo(subfolder).Attributes.HasFlag(FileAttributes.ReparsePoint))
                    {
                        folders.Push(subfolder);
                    }
                }
            }

            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning($"The data folder could not be searched for stored secrets ({e.GetType().Name}: {e.Message}); they are taken to be there.");
            return true;
        }
    }

    private static bool MayHoldSecrets(string name) =>
        name == FilePreferenceStore.FileName || name.StartsWith(FilePreferenceStore.FileName + ".unreadable-", StringComparison.Ordinal);

    private static bool Holds(string file, byte[] wanted)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return HoldsNow(file, wanted);
            }
            catch (IOException) when (attempt < 50 && File.Exists(file))
            {
                // Being written this moment: try again shortly.
                Thread.Sleep(20);
            }
        }
    }

    // Read in overlapping pieces, so a file of any size is searched whole and a marker across two pieces is found.
    private static bool HoldsNow(string file, byte[] wanted)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            var buffer = new byte[ScanPiece + wanted.Length];
            var kept = 0;
            int read;
            while ((read = stream.Read(buffer, kept, buffer.Length - kept)) > 0)
            {
                var filled = kept + read;
                if (buffer.AsSpan(0, filled).IndexOf(wanted) >= 0)
                {
                    return true;
                }

                kept = Math.Min(wanted.Length - 1, filled);
                buffer.AsSpan(filled - kept, kept).CopyTo(buffer);
            }

            return false;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (IOException) when (!File.Exists(file))
        {
            return false;
        }
    }
}
