using Platform.Diagnostics;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.YelmLogger;
using ServiceFake;
using ServiceFake.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// Starts of the kit one after another in this process, each a fresh container and engine scene over one
/// preferences file in a data folder of its own, against the fake. Everything the kit logs (the engine log and
/// every kit logger at every level) is captured, and every token and secret the fake hands out is remembered,
/// so a test can show that none rests in a file, a log line or a text form.
/// </summary>
internal sealed class SignInStarts : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "signin-starts-" + Guid.NewGuid().ToString("N"));
    private readonly IPreferenceStore previousStore = StoredPreferences.Current;
    private readonly Action<EngineLogEntry> previousSink = EngineLog.Sink;
    private readonly CapturingAppender appender = new();
    private readonly List<string> texts = [];
    private readonly HashSet<string> secrets = [];

    public SignInStarts(FakeServer fake)
    {
        Fake = fake;
        fake.ClearRequests();
        Identity = FakeIdentityService.AddTo(fake, SignInContainer.AppId);
        Directory.CreateDirectory(folder);
        PersistentDataFolder.Override = folder;
        DeviceInfo.Reset();
        EngineTaskUtil.Cleanup();
        EngineLog.Sink = entry => appender.Add("engine " + entry.Message);
        Config.Reset();
        Config.RegisterAppender("capture", appender);
        Config.Current = new Config(["|enable|Trace|.*|capture"]);
    }

    public FakeServer Fake { get; }

    public FakeIdentityService Identity { get; }

    /// <summary>Every line logged so far.</summary>
    public IReadOnlyList<string> LogLines => appender.Lines;

    public string PreferencesPath => Path.Combine(folder, FilePreferenceStore.FileName);

    /// <summary>One start: a new scene and container, <paramref name="run"/> against it, the frames stepped until its task ends.</summary>
    public T Start<T>(Func<Drak, Task<T>> run, Action<Drak.Builder>? configure = null)
    {
        T outcome;
        EngineTaskUtil.Cleanup();
        using (var preferences = new FilePreferenceStore(PreferencesPath, TimeSpan.Zero, TimeProvider.System))
        {
            StoredPreferences.Current = preferences;
            var host = new HeadlessHost();
            using (var drak = SignInContainer.Build(Fake.Url("/"), disableSso: true, configure))
            {
                outcome = Pump(host, run(drak));
            }

            host.Quit();
        }

        StoredPreferences.Current = previousStore;
        Remember();
        Text(outcome);
        return outcome;
    }

    /// <summary>Keeps a text form to be searched for secrets at the end.</summary>
    public void Text(object? value)
    {
        if (value is not null)
        {
            texts.Add(value.ToString() ?? string.Empty);
        }
    }

    /// <summary>The tokens and secrets the fake holds now; called after every start, so earlier tokens count too.</summary>
    public void Remember()
    {
        foreach (var account in Identity.Accounts)
        {
            secrets.Add(account.Token);
            secrets.Add(account.InstallSecret);
            if (account.SsoToken is not null)
            {
                secrets.Add(account.SsoToken);
            }
        }
    }

    /// <summary>A token or secret a test wrote itself (a scripted reply, a damaged record).</summary>
    public void Secret(string secret) => secrets.Add(secret);

    /// <summary>No remembered token or secret in any file of the data folder, any captured log line or any text form kept.</summary>
    public void AssertNoSecretAnywhere()
    {
        Remember();
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => Path.GetFileName(f) == FilePreferenceStore.FileName);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(secrets, s => text.Contains(s, StringComparison.Ordinal));
        }

        foreach (var line in appender.Lines.Concat(texts))
        {
            var found = secrets.FirstOrDefault(s => line.Contains(s, StringComparison.Ordinal));
            Assert.True(found is null, "a secret shows in: " + line);
        }
    }

    public void Dispose()
    {
        Config.Reset();
        EngineLog.Sink = previousSink;
        StoredPreferences.Current = previousStore;
        PersistentDataFolder.Override = null;
        DeviceInfo.Reset();
        EngineTaskUtil.Cleanup();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static T Pump<T>(HeadlessHost host, Task<T> task) => HostPump.Until(host, task, TimeSpan.FromSeconds(60), "start");

    private sealed class CapturingAppender : IAppender
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines) return [.. lines];
            }
        }

        public void Add(string line)
        {
            lock (lines) lines.Add(line);
        }

        public void WriteMessage(LogLevel level, string name, string message, Exception? e) =>
            Add("kit " + level + " " + name + " " + message + (e is null ? string.Empty : " " + e));
    }
}
