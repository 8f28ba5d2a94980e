/*
 * Fetches the secret store's key from the desktop's keyring over D-Bus, making and storing a
 * random one when the search finds no item. GetOrCreateKeyAsync opens a connection for the one
 * call, and LookUp runs the exchange inside a session: search by attributes, unlock if only locked
 * items match, pick or create an item, then read its secret. D-Bus failures and the caller's
 * cancellation come back as a KeyringLookup status, so the caller can choose its fallback by
 * status. The private helpers each wrap one exchange and let errors rise to GetOrCreateKeyAsync.
 * An instance keeps only the bus address, the attributes and the label, fixed at construction.
 */
using Tmds.DBus.Protocol;

namespace Platform.Security;

/// <summary>
/// The secret store's key in the freedesktop.org Secret Service on the session bus (GNOME Keyring, KWallet,
/// KeePassXC): one item in the default collection whose attributes name the application and the key's
/// purpose, made on first use. The key travels over the session bus in the "plain" session, as the user's
/// own bus carries it anyway. Every call is asynchronous and bounded by the caller's cancellation.
/// </summary>
internal sealed class SecretServiceKeyring
{
    public const string ApplicationAttribute = "application";
    public const string PurposeAttribute = "purpose";
    public const string Purpose = "secret-store-key";

    private const string Destination = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string Service = "org.freedesktop.Secret.Service";
    private const string Item = "org.freedesktop.Secret.Item";
    private const string Collection = "org.freedesktop.Secret.Collection";
    private const string Prompt = "org.freedesktop.Secret.Prompt";
    /// <summary>
    /// The object path that stands for "nothing" in Secret Service replies. It is compared with
    /// prompt paths, with the default collection's alias and with the path CreateItem returns.
    /// </summary>
    private const string NoPrompt = "/";

    private readonly string? address;
    /// <summary>
    /// Both the search and the new item use these pairs. Changing a name or value here would leave
    /// existing items unfound, so a new key would be made, and values sealed under the old one
    /// would not open with it.
    /// </summary>
    private readonly Dictionary<string, string> attributes;

    /// <summary>
    /// A delegate of its own because the writer must be passed by ref, which Action cannot express;
    /// each write moves the writer's position on.
    /// </summary>
    private delegate void BodyWriter(ref MessageWriter writer);

    public SecretServiceKeyring(string? address, string application)
    {
        this.address = address;
        attributes = new(StringComparer.Ordinal) { [ApplicationAttribute] = application, [PurposeAttribute] = Purpose };
        // For people browsing their keyring; the search goes by the attributes and not by this
        // text.
        Label = $"{application} secret store key";
    }

    /// <summary>The session bus of this desktop, or null when there is none.</summary>
    public static string? SessionAddress
    {
        get
        {
            try
            {
                return DBusAddress.Session;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // An address that cannot be worked out counts as no bus, which lets InDataFolder
                // pass no look-up and settle the store at once.
                return null;
            }
        }
    }

    public string Label { get; }

    /// <summary>
    /// Exceptions not caught here, such as a malformed reply's, go on to the caller, where
    /// LookUpOnPool turns them into Failed.
    /// </summary>
    public async Task<KeyringLookup> GetOrCreateKeyAsync(CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(address))
        {
            return new(KeyringStatus.NoService, null, "there is no session bus");
        }

        // Disposed on each way out, so a connect or call that was given up on does not keep the
        // connection open.
        using var connection = new DBusConnection(address);
        try
        {
            // The token bounds only the wait: it is not handed to the connect itself. The same
            // holds for each WaitAsync further down.
            await connection.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            return new(KeyringStatus.NoService, null, "the session bus does not answer: " + e.Message);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The filter lets only the caller's own cancellation count as running out of time; a
            // cancellation from elsewhere is passed on.
            return new(KeyringStatus.TimedOut, null, "the session bus did not answer in time");
        }

        try
        {
            // Awaited here and not returned as a task, so that the catches below see its errors
            // and the connection lives until it ends.
            return await LookUp(connection, cancel).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner"
            || e.ErrorName.StartsWith("org.freedesktop.DBus.Error.Spawn.", StringComparison.Ordinal))
        {
            // These error names mean that the bus knows no owner for the destination or could not
            // start one, so there is no keyring rather than a failing one. The filtered catches
            // must stay above the unfiltered one, which would otherwise report these cases as
            // Failed.
            return new(KeyringStatus.NoService, null, "nothing serves the Secret Service on the session bus (" + e.ErrorName + ")");
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.Secret.Error.IsLocked")
        {
            return new(KeyringStatus.Locked, null, "the keyring is locked");
        }
        catch (DBusErrorReplyException e)
        {
            return new(KeyringStatus.Failed, null, $"the keyring answered {e.ErrorName}: {e.ErrorMessage}");
        }
        catch (DBusExceptionBase e)
        {
            return new(KeyringStatus.Failed, null, "talking to the keyring failed: " + e.Message);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new(KeyringStatus.TimedOut, null, "the keyring did not answer in time");
        }
    }

    /// <summary>Locks the default collection (tests use it to stand for a keyring the user has not unlocked).</summary>
    internal async Task LockDefaultCollectionAsync(CancellationToken cancel)
    {
        // Needs an address: unlike GetOrCreateKeyAsync, this does not check for null, and errors
        // reach the caller as exceptions.
        using var connection = new DBusConnection(address!);
        await connection.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
        var collection = await ReadAlias(connection, "default").WaitAsync(cancel).ConfigureAwait(false);
        await connection.CallMethodAsync(Call(connection, ServicePath, Service, "Lock", "ao", (ref w) => w.WriteArray(new[] { new ObjectPath(collection) }))).WaitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Builds a method call without sending it; the caller hands the result to CallMethodAsync. The
    /// signature must describe exactly what the body writes, in the same order, since the receiver
    /// decodes the bytes by it.
    /// </summary>
    private static MessageBuffer Call(DBusConnection connection, string path, string @interface, string member, string? signature = null, BodyWriter? body = null)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(Destination, path, @interface, member, signature);
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// Gives "/" when the alias names no collection, which Create checks for before using the path.
    /// </summary>
    private static async Task<string> ReadAlias(DBusConnection connection, string alias)
    {
        return await connection.CallMethodAsync(Call(connection, ServicePath, Service, "ReadAlias", "s", (ref w) => w.WriteString(alias)), static (m, _) => m.GetBodyReader().ReadObjectPathAsString()).ConfigureAwait(false);
    }

    private static async Task<string> OpenPlainSession(DBusConnection connection)
    {
        var call = Call(connection, ServicePath, Service, "OpenSession", "sv", static (ref w) =>
        {
            w.WriteString("plain");
            w.WriteVariantString(string.Empty);
        });
        return await connection.CallMethodAsync(call, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // The reply is a variant followed by the session's path. The variant is not used, but
            // it must be read to bring the reader to the path.
            reader.ReadVariantValue();
            return reader.ReadObjectPathAsString();
        }).ConfigureAwait(false);
    }

    private static async Task CloseSession(DBusConnection connection, string session)
    {
        await connection.CallMethodAsync(Call(connection, session, "org.freedesktop.Secret.Session", "Close")).ConfigureAwait(false);
    }

    private static async Task<byte[]> GetSecret(DBusConnection connection, string item, string session)
    {
        return await connection.CallMethodAsync(Call(connection, item, Item, "GetSecret", "o", (ref w) => w.WriteObjectPath(session)), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // The reply is one struct: session path, parameters, value, content type. The first
            // byte array is the parameters and is passed over; the second is the secret itself.
            // The content type after it is left unread.
            reader.AlignStruct();
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            return reader.ReadArrayOfByte();
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Read through the standard Properties interface, whose Get wraps the number in a variant.
    /// Pick uses it to order several items.
    /// </summary>
    private static async Task<ulong> Created(DBusConnection connection, string item)
    {
        var call = Call(connection, item, "org.freedesktop.DBus.Properties", "Get", "ss", static (ref w) =>
        {
            w.WriteString(Item);
            w.WriteString("Created");
        });
        return await connection.CallMethodAsync(call, static (m, _) => m.GetBodyReader().ReadVariantValue().GetUInt64()).ConfigureAwait(false);
    }

    private static async Task DeleteItem(DBusConnection connection, string item)
    {
        await connection.CallMethodAsync(Call(connection, item, Item, "Delete")).ConfigureAwait(false);
    }

    // True when the objects are unlocked afterwards; a prompt the user dismisses is a decline.
    private static async Task<KeyringStatus> Unlock(DBusConnection connection, string[] objects, CancellationToken cancel)
    {
        // Wrapped as ObjectPath because the signature "ao" is an array of object paths, which
        // D-Bus encodes as a type apart from strings.
        var paths = objects.Select(o => new ObjectPath(o)).ToArray();
        var (unlocked, prompt) = await connection.CallMethodAsync(Call(connection, ServicePath, Service, "Unlock", "ao", (ref w) => w.WriteArray(paths)), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            return (reader.ReadArrayOfObjectPath(), reader.ReadObjectPathAsString());
        }).WaitAsync(cancel).ConfigureAwait(false);
        if (prompt == NoPrompt)
        {
            // With no prompt the answer is final, and one unlocked object is enough. Found means
            // only "unlocked" here; no key has been read yet.
            return unlocked.Length > 0 ? KeyringStatus.Found : KeyringStatus.Locked;
        }

        return await RunPrompt(connection, prompt, cancel).ConfigureAwait(false) ? KeyringStatus.Found : KeyringStatus.Declined;
    }

    // True when the prompt completed and was not dismissed.
    private static async Task<bool> RunPrompt(DBusConnection connection, string prompt, CancellationToken cancel)
    {
        // Continuations run elsewhere, so the code awaiting the prompt does not go on inside the
        // connection's signal handler.
        var completed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Watching starts before Prompt is called; the other way round, a prompt that completes
        // quickly could signal before anyone listens, and the wait would last until the
        // cancellation. The signal's first value says whether the prompt was dismissed, hence the
        // negation: false on the wire gives true here. A notification without a value gives false.
        using var watch = await connection.WatchSignalAsync(
            null, prompt, Prompt, "Completed",
            static (m, _) => m.GetBodyReader().ReadBool(),
            (Notification<bool> n) => completed.TrySetResult(n.HasValue && !n.Value),
            ObserverFlags.None, false, null).AsTask().WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await connection.CallMethodAsync(Call(connection, prompt, Prompt, "Prompt", "s", static (ref w) => w.WriteString(string.Empty))).WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException)
        {
            // A prompt that cannot be shown is treated like a dismissed one, so Unlock reports
            // Declined for it.
            return false;
        }

        // This wait includes the user's time to answer, and the same token covers the whole
        // look-up.
        return await completed.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    private async Task<(string[] Unlocked, string[] Locked)> Search(DBusConnection connection)
    {
        return await connection.CallMethodAsync(Call(connection, ServicePath, Service, "SearchItems", "a{ss}", (ref w) => WriteAttributes(ref w)), static (m, _) =>
        {
            // The reply holds two arrays, unlocked items first and locked ones second; swapping
            // the reads would swap their meaning without any error.
            var reader = m.GetBodyReader();
            var unlocked = reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            var locked = reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            return (unlocked, locked);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Writes one a{ss} value at the writer's current position. Search uses it as the whole body
    /// and CreateItem as the content of a variant, so it must write nothing around the dictionary.
    /// </summary>
    private void WriteAttributes(ref MessageWriter writer)
    {
        var dictionary = writer.WriteDictionaryStart();
        foreach (var (name, value) in attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(name);
            writer.WriteString(value);
        }

        writer.WriteDictionaryEnd(dictionary);
    }

    private async Task<string> CreateItem(DBusConnection connection, string collection, string session, byte[] key, CancellationToken cancel)
    {
        var call = Call(connection, collection, Collection, "CreateItem", "a{sv}(oayays)b", (ref w) =>
        {
            // The body follows the signature in three parts: the properties, the secret as a
            // struct, and the replace flag.
            var properties = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString(Item + ".Label");
            w.WriteVariantString(Label);
            w.WriteDictionaryEntryStart();
            w.WriteString(Item + ".Attributes");
            // A variant is its signature followed by its value, so writing "a{ss}" and then the
            // dictionary makes the variant by hand.
            w.WriteSignature("a{ss}");
            WriteAttributes(ref w);
            w.WriteDictionaryEnd(properties);
            w.WriteStructureStart();
            // The struct has the field order that GetSecret reads back: session, parameters,
            // value, content type.
            w.WriteObjectPath(session);
            w.WriteArray(System.Array.Empty<byte>());
            w.WriteArray(key);
            w.WriteString("application/octet-stream");
            // No replacing: an item with the same attributes stays as it is and a second one is
            // added. Were this true, one start could overwrite a key that another start already
            // uses.
            w.WriteBool(false);
        });
        var (item, prompt) = await connection.CallMethodAsync(call, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            return (reader.ReadObjectPathAsString(), reader.ReadObjectPathAsString());
        }).WaitAsync(cancel).ConfigureAwait(false);
        if (prompt != NoPrompt && !await RunPrompt(connection, prompt, cancel).ConfigureAwait(false))
        {
            return NoPrompt;
        }

        return item;
    }

    // Of several items (two starts that made one each), every run picks the same: the oldest, then by path.
    private static async Task<string> Pick(DBusConnection connection, string[] items)
    {
        if (items.Length == 1)
        {
            // With a single item there is nothing to compare, so the calls for creation times are
            // spared.
            return items[0];
        }

        var dated = new List<(ulong Created, string Path)>();
        foreach (var item in items)
        {
            dated.Add((await Created(connection, item).ConfigureAwait(false), item));
        }

        // Length goes before ordinal order so that numbered paths sort by number: with equal
        // times, ".../9" comes before ".../10", which ordinal order alone would put first. Paths
        // differ between items, so the order has no ties and does not depend on how the search
        // listed them.
        return dated.OrderBy(d => d.Created).ThenBy(d => d.Path.Length).ThenBy(d => d.Path, StringComparer.Ordinal).First().Path;
    }

    private async Task<KeyringLookup> LookUp(DBusConnection connection, CancellationToken cancel)
    {
        var session = await OpenPlainSession(connection).WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var (unlocked, locked) = await Search(connection).WaitAsync(cancel).ConfigureAwait(false);
            // One unlocked match is enough to go on, and locked ones are then ignored, so the user
            // is not prompted without need. After an unlock the search is run again, because
            // Unlock returns a status and not the items.
            if (unlocked.Length == 0 && locked.Length > 0)
            {
                var status = await Unlock(connection, locked, cancel).ConfigureAwait(false);
                if (status != KeyringStatus.Found)
                {
                    return new(status, null, status == KeyringStatus.Declined ? "unlocking the keyring was declined" : "the keyring is locked");
                }

                (unlocked, _) = await Search(connection).WaitAsync(cancel).ConfigureAwait(false);
            }

            string item;
            if (unlocked.Length > 0)
            {
                item = await Pick(connection, unlocked).WaitAsync(cancel).ConfigureAwait(false);
            }
            else
            {
                var made = await Create(connection, session, cancel).ConfigureAwait(false);
                if (made.Lookup is not null)
                {
                    // Create gives a look-up only when it failed, and that outcome is passed on as
                    // it stands.
                    return made.Lookup;
                }

                item = made.Item!;
            }

            var key = await GetSecret(connection, item, session).WaitAsync(cancel).ConfigureAwait(false);
            // An item of the wrong length is reported as Failed and left in place, neither
            // replaced nor deleted. The detail names the item and its length but not its bytes.
            return key.Length == AesGcmText.KeySize
                ? new(KeyringStatus.Found, key, "the key is in the keyring item " + item)
                : new(KeyringStatus.Failed, null, $"the keyring item {item} holds {key.Length} bytes, not a key");
        }
        finally
        {
            // Errors from closing are swallowed, since one thrown in this finally block would take
            // the place of the key already returned or of the exception on its way out. After a
            // cancellation the wait ends at once and does not hold up the caller.
            try
            {
                await CloseSession(connection, session).WaitAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DBusExceptionBase or OperationCanceledException)
            {
                // The session ends with the connection anyway.
            }
        }
    }

    /// <summary>
    /// Exactly one half of the result is set: the item's path on success, or the look-up that
    /// explains the failure.
    /// </summary>
    private async Task<(string? Item, KeyringLookup? Lookup)> Create(DBusConnection connection, string session, CancellationToken cancel)
    {
        var collection = await ReadAlias(connection, "default").WaitAsync(cancel).ConfigureAwait(false);
        if (collection == NoPrompt)
        {
            return (null, new(KeyringStatus.Failed, null, "the keyring has no default collection"));
        }

        // The collection must be unlocked before an item can be made in it. The search does not
        // show whether it is, as it found no items at all.
        var status = await Unlock(connection, [collection], cancel).ConfigureAwait(false);
        if (status != KeyringStatus.Found)
        {
            return (null, new(status, null, status == KeyringStatus.Declined ? "unlocking the keyring was declined" : "the keyring is locked"));
        }

        // These bytes are only sent to the keyring. LookUp reads the key back from the chosen
        // item, so the run uses what the keyring holds, even when that is another start's key.
        var fresh = System.Security.Cryptography.RandomNumberGenerator.GetBytes(AesGcmText.KeySize);
        var created = await CreateItem(connection, collection, session, fresh, cancel).ConfigureAwait(false);
        System.Security.Cryptography.CryptographicOperations.ZeroMemory(fresh);
        if (created == NoPrompt)
        {
            return (null, new(KeyringStatus.Declined, null, "storing the key in the keyring was declined"));
        }

        // Another start may have made one at the same moment: both keep the same one, and only the maker deletes its own.
        var (unlocked, _) = await Search(connection).WaitAsync(cancel).ConfigureAwait(false);
        // If the search lists nothing, the item just made is kept.
        var chosen = unlocked.Length == 0 ? created : await Pick(connection, unlocked).WaitAsync(cancel).ConfigureAwait(false);
        // For example, this start made ".../12" and another made ".../9" at the same time: Pick
        // gives ".../9", so ".../12" is deleted and ".../9" returned. Nothing is lost with the
        // deleted key, because this run has not yet handed it out to protect anything.
        if (chosen != created)
        {
            await DeleteItem(connection, created).WaitAsync(cancel).ConfigureAwait(false);
        }

        return (chosen, null);
    }
}
