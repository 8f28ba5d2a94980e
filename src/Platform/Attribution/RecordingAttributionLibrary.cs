/*
 * Turns library calls into text lines: a method stores what it was given in the matching property,
 * then Record stamps the line, adds it to the recent queue and passes it to the call log, which
 * writes it on a pool thread. Start only sets a flag and is refused until Initialize has run,
 * while GenerateInviteLink reports failure at once. The install id is read or made on first
 * request and then held in memory. The gate covers the recent queue alone; the call log has a lock
 * of its own.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Content;
using Platform.Diagnostics;
using Platform.Time;

namespace Platform.Attribution;

/// <summary>
/// The attribution library's stand-in: it sends nothing and keeps each call as a line, in memory (the
/// last <see cref="RecentCapacity"/>) and in a bounded log file under its folder, so a run can be looked
/// at afterwards. The developer key and the uninstall token never appear there: they read "[Redacted]".
/// Its install id ("&lt;unix ms&gt;-&lt;19 digits&gt;") is made once and kept in the folder's install-id file
/// (a temporary file renamed into place); a stored one that is no install id is replaced and logged.
/// </summary>
public sealed class RecordingAttributionLibrary : IAttributionLibrary
{
    public const string LogFileName = "library-calls.log";
    public const string InstallIdFileName = "install-id";
    public const int RecentCapacity = 1000;
    public const string Redacted = "[Redacted]";
    public const string InviteLinkUnavailable = "Invite links need the attribution service, which this build does not reach";

    private readonly Lock gate = new();
    private readonly Queue<string> recent = new();
    /// <summary>
    /// Supplies both the time on each line and the millisecond part of a new install id, so one
    /// clock passed in controls both.
    /// </summary>
    private readonly TimeProvider clock;
    private readonly string folder;
    /// <summary>
    /// Null until the first GetInstallId call; after that the same value is returned for the life
    /// of this object.
    /// </summary>
    private string? installId;
    private EventHandler? deepLinkHandlers;

    /// <summary>
    /// Touches no disk: the folder is created when the first log line or install id is written. The
    /// path is made absolute here, so a later change of working directory does not move the files.
    /// </summary>
    public RecordingAttributionLibrary(string folder, long maxLogBytes = AttributionCallLog.DefaultMaxBytes, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = Path.GetFullPath(folder);
        this.clock = clock ?? WallClock.Provider;
        Log = new AttributionCallLog(Path.Combine(this.folder, LogFileName), maxLogBytes);
    }

    public event EventHandler? DeepLinkReceived
    {
        add
        {
            deepLinkHandlers += value;
            Record("SubscribeDeepLink", value is null ? "handler=none" : "handler=" + value.Method.Name);
        }
        // Unsubscribing leaves no line, unlike subscribing.
        remove => deepLinkHandlers -= value;
    }

    public AttributionCallLog Log { get; }

    /// <summary>The latest calls, oldest first.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            // A copy made under the lock, so the caller can walk it while further calls are being
            // recorded.
            lock (gate)
                return [.. recent];
        }
    }

    public bool IsDebug { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsStarted { get; private set; }

    public string? AppId { get; private set; }

    public IAttributionCallbacks? Receiver { get; private set; }

    public string? InviteLinkTemplateId { get; private set; }

    public string? CustomerUserId { get; private set; }

    public IReadOnlyDictionary<string, string?> AdditionalData { get; private set; } = new Dictionary<string, string?>();

    public void SetDebugMode(bool isDebug)
    {
        IsDebug = isDebug;
        Record("SetDebugMode", "isDebug=" + (isDebug ? "true" : "false"));
    }

    public void Initialize(string? developerKey, string? appId, IAttributionCallbacks? receiver)
    {
        IsInitialized = true;
        AppId = appId;
        Receiver = receiver;
        // An empty key reads "none" just as a null one does, so the line still tells whether a key
        // was supplied.
        var key = string.IsNullOrEmpty(developerKey) ? "none" : Redacted;
        Record("Initialize", $"developerKey={key} appId={Quote(appId)} receiver={Quote(ReceiverName(receiver))}");
    }

    public void SetInviteLinkTemplateId(string? templateId)
    {
        InviteLinkTemplateId = templateId;
        Record("SetInviteLinkTemplateId", "templateId=" + Quote(templateId));
    }

    public void Start()
    {
        // A refused start throws nothing: it leaves IsStarted false and shows up only as a line.
        if (!IsInitialized)
        {
            Record("Start", "refused=not initialized");
            return;
        }

        IsStarted = true;
        Record("Start", string.Empty);
    }

    public void SetCustomerUserId(string? customerUserId)
    {
        CustomerUserId = customerUserId;
        Record("SetCustomerUserId", "customerUserId=" + Quote(customerUserId));
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string?>? data)
    {
        // A copy: the caller may change its map after the call.
        AdditionalData = data is null ? new Dictionary<string, string?>() : new Dictionary<string, string?>(data);
        // Null is logged as "none" and an empty map as "{}", although AdditionalData ends up empty
        // in both cases.
        Record("SetAdditionalData", "data=" + Map(data));
    }

    public void SendEvent(string? eventName, IReadOnlyDictionary<string, string?>? values) =>
        Record("SendEvent", $"name={Quote(eventName)} values={Map(values)}");

    public string GetInstallId()
    {
        var id = installId ??= LoadOrMakeInstallId();
        Record("GetInstallId", "id=" + Quote(id));
        return id;
    }

    public void GenerateInviteLink(IReadOnlyDictionary<string, string>? parameters, IInviteLinkListener? listener)
    {
        // Map takes nullable values, hence the converted copy; null parameters stay null and are
        // logged as "none".
        var copy = parameters?.ToDictionary(pair => pair.Key, pair => (string?)pair.Value);
        Record("GenerateInviteLink", "parameters=" + Map(copy));
        // The listener is called before this method returns, so a caller must be ready for the
        // answer during its own call.
        listener?.OnInviteLinkGenerationFailed(InviteLinkUnavailable);
    }

    public void UpdateUninstallToken(string? token) =>
        Record("UpdateUninstallToken", "token=" + (string.IsNullOrEmpty(token) ? "none" : Redacted));

    /// <summary>Delivers a link as the library would when the app is opened through one.</summary>
    public void RaiseDeepLink(DeepLinkEventArgs link)
    {
        ArgumentNullException.ThrowIfNull(link);
        // Recorded before the handlers run, so this line comes ahead of any calls they make and is
        // kept even if one throws.
        Record("DeepLinkReceived", "status=" + link.Status.ToString() + " deferred=" + (link.IsDeferred ? "true" : "false"));
        deepLinkHandlers?.Invoke(this, link);
    }

    private static string ReceiverName(IAttributionCallbacks? receiver) => receiver switch
    {
        null => "none",
        Scenes.Behaviour behaviour => behaviour.Owner.Name,
        _ => receiver.GetType().Name,
    };

    /// <summary>
    /// JSON escaping keeps a value with line breaks on one log line. A null gives bare none, while
    /// the text "none" keeps its quotes, so the two can be told apart.
    /// </summary>
    private static string Quote(string? text) => text is null ? "none" : JsonSerializer.Serialize(text, PlatformJsonContext.Default.String);

    /// <summary>
    /// Writes the pairs in the map's own order, for example {"a":"1","b":null}; the null value
    /// stays unquoted, unlike the text "null".
    /// </summary>
    private static string Map(IReadOnlyDictionary<string, string?>? map)
    {
        if (map is null)
        {
            return "none";
        }

        var text = new StringBuilder("{");
        foreach (var (key, value) in map)
        {
            // A length of 1 means only the opening brace is there, so the first pair gets no
            // comma.
            if (text.Length > 1)
            {
                text.Append(',');
            }

            text.Append(JsonSerializer.Serialize(key, PlatformJsonContext.Default.String)).Append(':').Append(value is null ? "null" : JsonSerializer.Serialize(value, PlatformJsonContext.Default.String));
        }

        return text.Append('}').ToString();
    }

    private void Record(string operation, string arguments)
    {
        var time = clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        var line = arguments.Length == 0 ? $"{time} {operation}" : $"{time} {operation} {arguments}";
        lock (gate)
        {
            // Making room before adding keeps the count from passing RecentCapacity: with 1000
            // lines held, the oldest leaves and the new one makes 1000 again.
            if (recent.Count == RecentCapacity)
            {
                recent.Dequeue();
            }

            recent.Enqueue(line);
        }

        // Outside the gate, since the log locks for itself; it only queues the line here, so no
        // caller waits for the disk.
        Log.Append(line);
    }

    // The id is the library's own, so it outlives a run: read back when the file holds one, made otherwise.
    private string LoadOrMakeInstallId()
    {
        var path = Path.Combine(folder, InstallIdFileName);
        try
        {
            if (File.Exists(path))
            {
                // Trimming lets a file that ends in a line break still count as a valid id.
                var stored = File.ReadAllText(path).Trim();
                if (IsInstallId(stored))
                {
                    return stored;
                }

                EngineLog.Warning($"Attribution: the stored install id in {path} is not one; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read is not fatal: control goes on to make a new id and tries to store it
            // over the old file.
            EngineLog.Warning($"Attribution: could not read {path}: {e.Message}");
        }

        var made = MakeInstallId();
        try
        {
            Directory.CreateDirectory(folder);
            // The temporary file sits beside the target, so the move is a rename within one
            // folder, and a run stopped during the write leaves no half-written id under the real
            // name.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, made);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new id is still returned and used by this object; only its survival into a later
            // run is lost.
            EngineLog.Warning($"Attribution: could not keep the install id in {path}: {e.Message}");
        }

        return made;
    }

    private string MakeInstallId()
    {
        var millis = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Upper bounds are exclusive, so the parts have at most 10 and 9 digits, and zero padding
        // makes the total exactly 19: 42 and 7 give 0000000042000000007.
        var random = RandomNumberGenerator.GetInt32(0, int.MaxValue).ToString("D10", CultureInfo.InvariantCulture)
            + RandomNumberGenerator.GetInt32(0, 1_000_000_000).ToString("D9", CultureInfo.InvariantCulture);
        return millis.ToString(CultureInfo.InvariantCulture) + "-" + random;
    }

    internal static bool IsInstallId(string text)
    {
        // Needs ASCII digits on both sides of the first dash: "12-34" passes, while "-34", "12-"
        // and "1-2-3" fail, the last because the second dash falls in the digit part. Lengths are
        // not checked.
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && dash < text.Length - 1
            && !text.AsSpan(0, dash).ContainsAnyExceptInRange('0', '9') && !text.AsSpan(dash + 1).ContainsAnyExceptInRange('0', '9');
    }
}
