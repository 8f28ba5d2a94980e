using System.Net.Sockets;
using System.Text;
using Platform.Diagnostics;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>
/// One running copy of the game per data folder. The copy that runs holds an exclusive lock on a file of its
/// own in the folder (flock, through FileShare.None; the operating system drops it when the process ends, however
/// it ends, so a kill never leaves the folder locked) and listens on a local socket beside it; a second launch finds the lock
/// taken, asks through the socket for the running copy's window to come forward, and ends.
/// </summary>
/// <remarks>
/// Taking the lock is one open and one flock; the socket is set up and served on a thread of its own, so the first
/// start waits for neither. A request is one short line ("show"), answered "shown"; anything else is ignored and
/// answered with nothing. Callers are served one at a time, each within <see cref="AnswerLimit"/>.
/// </remarks>
public sealed class RunningCopy : IDisposable
{
    /// <summary>The lock file's name in the data folder; held, never written.</summary>
    public const string LockFileName = "running.lock";

    /// <summary>The local socket's name in the data folder.</summary>
    public const string SocketFileName = "running.sock";

    /// <summary>How long a second launch waits for the running copy's answer.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(3);

    private const string ShowRequest = "show\n";
    private const string ShownAnswer = "shown\n";
    // EWOULDBLOCK on Linux.
    private const int WouldBlock = 11;

    private readonly FileStream lockFile;
    private readonly string socketPath;
    private readonly Lock gate = new();
    // The socket listening for a second launch, once bound; none after Dispose.
    private Socket? listener;
    private bool disposed;
    private volatile bool shown = true;

    private RunningCopy(FileStream lockFile, string socketPath)
    {
        this.lockFile = lockFile;
        this.socketPath = socketPath;
    }

    /// <summary>
    /// Takes the folder for this process (creating it); false, with the reason, when another copy holds it.
    /// A folder that cannot be locked at all (not writable, no flock) is used without the lock:
    /// true with no <paramref name="claim"/> and the reason in <paramref name="problem"/>.
    /// </summary>
    public static bool TryClaim(string folder, out RunningCopy? claim, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        (claim, problem) = (null, null);
        var lockPath = Path.Combine(folder, LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{folder}: {e.Message}";
            return true;
        }

        FileStream file;
        try
        {
            // FileShare.None is flock(LOCK_EX | LOCK_NB) on Unix, on a descriptor closed on exec (no program the game
            // starts inherits the lock); a lock held elsewhere fails with the errno EWOULDBLOCK as its HResult.
            file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (e.HResult == WouldBlock && !OperatingSystem.IsWindows())
        {
            problem = $"another copy of the game is already running on {folder}";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{lockPath}: {e.Message}";
            return true;
        }

        claim = new RunningCopy(file, Path.Combine(folder, SocketFileName)).Listen();
        return true;
    }

    /// <summary>Asks the copy that holds <paramref name="folder"/> to bring its window forward; false when it did not answer.</summary>
    public static bool TryAskToShow(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            // A local socket connects at once or not at all; only the answer is waited for, and not for long.
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            {
                ReceiveTimeout = (int)AnswerLimit.TotalMilliseconds,
                SendTimeout = (int)AnswerLimit.TotalMilliseconds,
            };
            socket.Connect(new UnixDomainSocketEndPoint(Path.Combine(folder, SocketFileName)));
            socket.Send(Encoding.ASCII.GetBytes(ShowRequest));
            return Encoding.ASCII.GetString(ReceiveUpTo(socket, ShownAnswer.Length)) == ShownAnswer;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Brings the host's window forward, on its frame thread, whenever a second launch asks.</summary>
    public void ServeWindow(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scene.AddSystem(new Summons(this), int.MinValue);
    }

    public void Dispose()
    {
        Socket? socket;
        lock (gate)
        {
            disposed = true;
            (socket, listener) = (listener, null);
        }

        if (socket is not null)
        {
            socket.Dispose();
            TryDelete(socketPath);
        }

        // Closing the file drops the lock.
        lockFile.Dispose();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private RunningCopy Listen()
    {
        new Thread(Serve) { Name = "Running copy", IsBackground = true }.Start();
        return this;
    }

    // One request at a time, each bounded by the answer limit: all a second launch needs, and no more to anyone else.
    private void Serve()
    {
        Socket socket;
        try
        {
            // Whoever bound it last has ended: the lock is ours.
            TryDelete(socketPath);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            socket.Listen(4);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // A path too long for a socket, a folder that takes none: a second launch then says so and ends.
            EngineLog.Info($"A second launch cannot bring this window forward: {socketPath}: {e.Message}");
            return;
        }

        lock (gate)
        {
            if (disposed)
            {
                socket.Dispose();
                TryDelete(socketPath);
                return;
            }

            listener = socket;
        }

        while (true)
        {
            try
            {
                using var client = socket.Accept();
                client.ReceiveTimeout = client.SendTimeout = (int)AnswerLimit.TotalMilliseconds;
                if (Encoding.ASCII.GetString(ReceiveUpTo(client, ShowRequest.Length)) != ShowRequest) continue;
                shown = false;
                FrameWake.Request();
                client.Send(Encoding.ASCII.GetBytes(ShownAnswer));
            }
            catch (SocketException) when (!Volatile.Read(ref disposed))
            {
                // That caller went away or was too slow; the next is served.
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Disposed: the copy is ending.
                return;
            }
        }
    }

    private static byte[] ReceiveUpTo(Socket socket, int length)
    {
        var bytes = new byte[length];
        var read = 0;
        while (read < length)
        {
            var got = socket.Receive(bytes, read, length - read, SocketFlags.None);
            if (got == 0) break;
            read += got;
        }

        return bytes.AsSpan(0, read).ToArray();
    }

    // On the frame thread, the only one that may touch the window.
    private sealed class Summons(RunningCopy copy) : IFrameSystem, IFrameDemand
    {
        public double SecondsUntilFrame(FrameClock clock) => copy.shown ? double.PositiveInfinity : 0;

        public void RunFrame(FrameClock clock)
        {
            if (copy.shown) return;
            copy.shown = true;
            if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
            Raylib.SetWindowFocused();
        }
    }
}
