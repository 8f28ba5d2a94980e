/*
 * Wraps another file system so that tests can see which threads do I/O and make chosen operations
 * fail. One object plays all three roles: Directory and File return the wrapper itself, so calls
 * through them also pass through Call. Call records the thread, asks Fault, and only then runs the
 * inner operation. What is done later on a returned stream is not observed, only its opening.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Net.JobStorage;

/// <summary>Passes every call on, notes the thread it came from, and fails the calls <see cref="Fault"/> picks.</summary>
public sealed class WatchedFileSystem : IFileSystem, IFileSystemDirectory, IFileSystemFile
{
    private readonly IFileSystem inner;
    private readonly HashSet<int> threads = [];

    public WatchedFileSystem(IFileSystem inner)
    {
        this.inner = inner;
    }

    /// <summary>Given the operation ("Move", "Open", "Create", "Delete", ...) and path; an exception to throw, or null.</summary>
    public Func<string, string, Exception?> Fault { get; set; } = (_, _) => null;

    public int[] Threads
    {
        // Returns a snapshot taken under the lock; an id appears once however many calls its
        // thread made, in no particular order.
        get
        {
            lock (threads)
            {
                return [.. threads];
            }
        }
    }

    /// <summary>
    /// Lets a test forget the threads of its setup before the part it wants to watch.
    /// </summary>
    public void ClearThreads()
    {
        lock (threads)
        {
            threads.Clear();
        }
    }

    public IFileSystemDirectory Directory => this;

    public IFileSystemFile File => this;

    /// <summary>
    /// The operation name is the mode's own name, so a Fault for "Create" hits FileMode.Create but
    /// not FileMode.CreateNew.
    /// </summary>
    public IFileStreamWrapper FileStream(string path, FileMode mode) => Call(mode.ToString(), path, () => inner.FileStream(path, mode));

    public IFileStreamWrapper FileStream(string path, FileMode mode, FileAccess access, FileShare share) =>
        Call(mode.ToString(), path, () => inner.FileStream(path, mode, access, share));

    public string[] GetDirectories(string path) => Call("GetDirectories", path, () => inner.Directory.GetDirectories(path));

    public string[] GetFiles(string path) => Call("GetFiles", path, () => inner.Directory.GetFiles(path));

    public void CreateDirectory(string path) => Call("CreateDirectory", path, () => inner.Directory.CreateDirectory(path));

    /// <summary>
    /// Exists, Move and the one-argument Delete have the same signature in the directory and file
    /// interfaces. Explicit implementations keep them apart, and the differing operation names let
    /// Fault tell a directory from a file.
    /// </summary>
    bool IFileSystemDirectory.Exists(string path) => Call("DirectoryExists", path, () => inner.Directory.Exists(path));

    void IFileSystemDirectory.Delete(string path) => Call("DirectoryDelete", path, () => inner.Directory.Delete(path));

    public void Delete(string path, bool recursive) => Call("DirectoryDelete", path, () => inner.Directory.Delete(path, recursive));

    void IFileSystemDirectory.Move(string sourceDirName, string destDirName) => Call("DirectoryMove", sourceDirName, () => inner.Directory.Move(sourceDirName, destDirName));

    public void WriteAllText(string path, string contents) => Call("WriteAllText", path, () => inner.File.WriteAllText(path, contents));

    public void WriteAllBytes(string path, byte[] bytes) => Call("WriteAllBytes", path, () => inner.File.WriteAllBytes(path, bytes));

    public string ReadAllText(string path) => Call("ReadAllText", path, () => inner.File.ReadAllText(path));

    public string[] ReadAllLines(string path) => Call("ReadAllLines", path, () => inner.File.ReadAllLines(path));

    public byte[] ReadAllBytes(string path) => Call("ReadAllBytes", path, () => inner.File.ReadAllBytes(path));

    bool IFileSystemFile.Exists(string path) => Call("Exists", path, () => inner.File.Exists(path));

    /// <summary>
    /// Fault is given the source path only, so a rule that matches on the destination will not
    /// fire.
    /// </summary>
    void IFileSystemFile.Move(string sourceFileName, string destFileName) => Call("Move", sourceFileName, () => inner.File.Move(sourceFileName, destFileName));

    void IFileSystemFile.Delete(string path) => Call("Delete", path, () => inner.File.Delete(path));

    public void SetAttributes(string path, FileAttributes fileAttributes) => Call("SetAttributes", path, () => inner.File.SetAttributes(path, fileAttributes));

    private T Call<T>(string operation, string path, Func<T> call)
    {
        lock (threads)
        {
            threads.Add(Environment.CurrentManagedThreadId);
        }

        // Asked before the inner call, so a failed operation leaves the inner file system
        // unchanged, though its thread is already noted. It runs outside the lock, so a slow or
        // blocking Fault does not hold up other threads' notes.
        if (Fault(operation, path) is { } fault)
        {
            throw fault;
        }

        return call();
    }

    /// <summary>
    /// The dummy 0 makes the lambda a Func&lt;int&gt;, which picks the generic overload; void
    /// operations thus share its steps.
    /// </summary>
    private void Call(string operation, string path, Action call) => Call(operation, path, () =>
    {
        call();
        return 0;
    });
}
