using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Platform.Diagnostics;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>
/// One running copy of the game per data folder. The copy that runs holds an exclusive lock on a file of its
/// own in the folder (flock; the operating system drops it when the process ends, however it ends, so a kill
/// never leaves the folder locked) and listens on a local socket beside it; a second launch finds the lock
/// taken, asks through the socket for the running copy's window to come forward, and ends.
/// </summary>
/// <remarks>
/// Taking the lock is one open and one flock; the socket is set up on the pool, so the first start waits for
/// neither. A request is one short line ("show"); anything else is ignored and answered with nothing.
/// </remarks>
public sealed partial class RunningCopy : IDisposable
{
    /// <summary>The lock file's name in the data folder; held, never written.</summary>
    public const string LockFileName = "running.lock";

    /// <summary>The local socket's name in the data folder.</summary>
    public const string SocketFileName = "running.sock";

    /// <summary>How long a second launch waits for the running copy's answer.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(3);

    private const string ShowRequest = "show\n";
    private const string ShownAnswer = "shown\n";
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int OwnerReadWrite = 0x180;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;

    private readonly SafeFileHandle lockFile;
    private readonly string socketPath;
    private readonly CancellationTokenSource stop = new();
    private Socket? listener;
    private volatile bool shown = true;

    private RunningCopy(SafeFileHandle lockFile, string socketPath)
    {
        this.lockFile = lockFile;
        this.socketPath = socketPath;
    }

    /// <summary>
    /// Takes the folder for this process (creating it); false, with the reason, when another copy holds it.
    /// A folder that cannot be locked at all (not writable, no flock, not Linux) is used without the lock:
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

        if (!OperatingSystem.IsLinux())
        {
            problem = "the lock is taken on Linux only";
            return true;
        }

        // Opened by hand: .NET's FileStream takes a flock of its own, shared unless FileShare.None, and reports a held
        // lock as any other IOException. Close-on-exec, so no program the game starts inherits the lock.
        var file = new SafeFileHandle((nint)Open(lockPath, ReadWrite | Create | CloseOnExec, OwnerReadWrite), ownsHandle: true);
        if (file.IsInvalid)
        {
            problem = $"{lockPath}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            return true;
        }

        if (Flock(file, LockExclusive | LockNonBlocking) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            file.Dispose();
            if (error == WouldBlock)
            {
                problem = $"another copy of the game is already running on {folder}";
                return false;
            }

            problem = $"{lockPath}: {Marshal.GetPInvokeErrorMessage(error)}";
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
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var limit = new CancellationTokenSource(AnswerLimit);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(Path.Combine(folder, SocketFileName)), limit.Token).AsTask().GetAwaiter().GetResult();
            socket.Send(Encoding.ASCII.GetBytes(ShowRequest));
            var answer = new byte[ShownAnswer.Length];
            var read = 0;
            while (read < answer.Length)
            {
                var got = socket.ReceiveAsync(answer.AsMemory(read), SocketFlags.None, limit.Token).AsTask().GetAwaiter().GetResult();
                if (got == 0) break;
                read += got;
            }

            return Encoding.ASCII.GetString(answer, 0, read) == ShownAnswer;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException or IOException)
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
        stop.Cancel();
        if (Interlocked.Exchange(ref listener, null) is { } socket)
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
        ThreadPool.UnsafeQueueUserWorkItem(static copy => copy.StartListening(), this, preferLocal: false);
        return this;
    }

    private void StartListening()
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

        if (stop.IsCancellationRequested || Interlocked.CompareExchange(ref listener, socket, null) is not null)
        {
            socket.Dispose();
            return;
        }

        _ = Serve(socket);
    }

    private async Task Serve(Socket socket)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await socket.AcceptAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }

            _ = Answer(client);
        }
    }

    private async Task Answer(Socket client)
    {
        using (client)
        {
            try
            {
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                limit.CancelAfter(AnswerLimit);
                var request = new byte[ShowRequest.Length];
                var read = 0;
                while (read < request.Length)
                {
                    var got = await client.ReceiveAsync(request.AsMemory(read), SocketFlags.None, limit.Token).ConfigureAwait(false);
                    if (got == 0) return;
                    read += got;
                }

                if (Encoding.ASCII.GetString(request) != ShowRequest) return;
                shown = false;
                FrameWake.Request();
                await client.SendAsync(Encoding.ASCII.GetBytes(ShownAnswer), SocketFlags.None, limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle descriptor, int operation);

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
