/*
 * Runs a D-Bus daemon and GNOME Keyring as child processes in a temporary home, so that tests
 * reach a real Secret Service apart from the user's own. Start brings up the bus in the
 * constructor, which reads Address from the daemon's output, and then the keyring, waiting until
 * its name is on the bus. StopKeyring and StartKeyring can follow each other on the same bus and
 * home; Dispose ends both processes and deletes the home. Missing tells beforehand whether the
 * machine has the tools.
 */
using System.Diagnostics;
using System.Text;
using Tmds.DBus.Protocol;

namespace Platform.Tests.Security;

/// <summary>
/// A session bus of its own (no service activation, so a stopped keyring stays stopped) and, on it, GNOME
/// Keyring's Secret Service with a login keyring of its own, unlocked from a test password. Both are killed
/// when disposed, and at the latest after <see cref="LifeTime"/>.
/// </summary>
internal sealed class PrivateKeyring : IDisposable
{
    public const string Password = "tavrin-test-password";
    private const string SecretService = "org.freedesktop.secrets";
    private static readonly TimeSpan LifeTime = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Unique to each instance. It outlives StopKeyring, so a restarted keyring finds its stored
    /// keys again.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "tavrin-keyring-" + Guid.NewGuid().ToString("N"));
    private readonly Process bus;
    /// <summary>
    /// Error output of both processes. Reader threads append to it, so each use takes the lock.
    /// </summary>
    private readonly StringBuilder errors = new();
    private Process? keyring;
    private bool withLogin = true;

    private PrivateKeyring()
    {
        Directory.CreateDirectory(Path.Combine(home, "run"));
        if (!OperatingSystem.IsWindows())
        {
            // The XDG base directory specification wants the runtime directory open to its owner
            // only.
            File.SetUnixFileMode(Path.Combine(home, "run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var config = Path.Combine(home, "bus.conf");
        // The configuration names no service directories, so the bus has nothing to activate, and
        // it lets any client own any name, which the keyring needs to take its own.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={home}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // With --nofork the daemon stays the child process that Kill can end, and
        // --print-address=1 writes the address to standard output, where the next step reads it.
        bus = Start("dbus-daemon", ["--config-file=" + config, "--nofork", "--print-address=1"], stdin: null);
        var line = bus.StandardOutput.ReadLineAsync();
        // An empty result means that the output closed without an address. The caller gets no
        // instance to dispose when a constructor throws, so the clean-up happens here.
        if (!line.Wait(StartWait) || string.IsNullOrEmpty(line.Result))
        {
            Dispose();
            string told;
            lock (errors) told = errors.ToString();
            throw new InvalidOperationException("the private session bus did not start: " + told);
        }

        Address = line.Result.Trim();
    }

    /// <summary>The private bus's address.</summary>
    public string Address { get; }

    /// <summary>Null when this machine can run a private keyring; else why not (the test is then skipped with it).</summary>
    public static string? Missing { get; } = FindMissing();

    /// <summary>
    /// A private bus with the keyring running (or only the bus, for a desktop without a keyring); without
    /// <paramref name="withLogin"/> the keyring starts as bus activation starts it in a fresh home: no login
    /// keyring, so no default collection.
    /// </summary>
    public static PrivateKeyring Start(bool withKeyring = true, bool withLogin = true)
    {
        // The initializer sets withLogin after the constructor has started the bus but before
        // StartKeyring reads it.
        var made = new PrivateKeyring { withLogin = withLogin };
        if (withKeyring)
        {
            made.StartKeyring();
        }

        return made;
    }

    /// <summary>
    /// Returns once the keyring owns its name, so callers can connect at once; does nothing when
    /// one is already held.
    /// </summary>
    public void StartKeyring()
    {
        if (keyring is not null)
        {
            return;
        }

        // With --unlock the daemon reads the password from standard input, up to its end, and
        // opens the login keyring with it.
        keyring = withLogin
            ? Start("gnome-keyring-daemon", ["--foreground", "--unlock", "--components=secrets"], stdin: Password)
            : Start("gnome-keyring-daemon", ["--foreground", "--components=secrets"], stdin: null);
        if (!WaitForOwner(owned: true))
        {
            string told;
            lock (errors) told = errors.ToString();
            throw new InvalidOperationException("the keyring did not take its name on the private bus: " + told);
        }
    }

    /// <summary>
    /// Waits until the name is gone, so that a following start cannot mistake the old owner for the
    /// new one.
    /// </summary>
    public void StopKeyring()
    {
        if (keyring is null)
        {
            return;
        }

        Kill(keyring);
        keyring = null;
        Assert.True(WaitForOwner(owned: false), "the keyring's name stayed on the bus");
    }

    /// <summary>
    /// Ends the processes before deleting the home they write to. A folder that cannot be removed
    /// does not fail the test.
    /// </summary>
    public void Dispose()
    {
        if (keyring is not null)
        {
            Kill(keyring);
        }

        Kill(bus);
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindMissing()
    {
        if (OperatingSystem.IsWindows())
        {
            return "no Secret Service on Windows";
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        // Names just the absent tools: with only the keyring daemon absent, the reason begins
        // "this machine lacks gnome-keyring-daemon".
        var missing = new[] { "dbus-daemon", "gnome-keyring-daemon" }
            .Where(tool => !path.Split(':').Any(dir => File.Exists(Path.Combine(dir, tool))))
            .ToList();
        return missing.Count == 0 ? null : $"this machine lacks {string.Join(" and ", missing)} (Debian: dbus, gnome-keyring); the file fallback runs instead";
    }

    /// <summary>
    /// Can be called for a process that the timer has already ended and disposed; HasExited then
    /// throws InvalidOperationException, which is swallowed.
    /// </summary>
    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }

    private Process Start(string tool, string[] arguments, string? stdin)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Points the home and XDG folders into the temporary home, which keeps the daemons off the
        // user's own keyring files.
        start.Environment["HOME"] = home;
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(home, "run");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment.Remove("DISPLAY");
        // Null only while the constructor starts the bus itself, which has no address yet.
        if (Address is not null)
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        }

        var process = Process.Start(start)!;
        if (stdin is not null)
        {
            process.StandardInput.Write(stdin);
        }

        // Closed with or without a password; the end of input tells the keyring that the password
        // is complete.
        process.StandardInput.Close();
        var lifeTime = new Timer(_ => Kill(process), null, LifeTime, Timeout.InfiniteTimeSpan);
        // Attached before events are enabled, so that even a process that exits at once stops its
        // timer.
        process.Exited += (_, _) => lifeTime.Dispose();
        process.EnableRaisingEvents = true;
        // The constructor reads the bus's output itself, and one stream cannot be read both ways.
        // Other output is drained and dropped, so a full pipe cannot block the tool.
        if (tool != "dbus-daemon")
        {
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
        }

        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();

        return process;
    }

    /// <summary>
    /// Polls every 50 ms on a new connection until the name's presence matches owned; gives false
    /// once 30 s have passed.
    /// </summary>
    private bool WaitForOwner(bool owned)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < StartWait)
        {
            using var connection = new DBusConnection(Address);
            connection.ConnectAsync().AsTask().Wait(StartWait);
            var names = connection.ListServicesAsync();
            if (names.Wait(StartWait) && names.Result.Contains(SecretService) == owned)
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
