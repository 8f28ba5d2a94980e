/*
 * Forwards each directory operation to the platform's static Directory class, whose exceptions
 * reach the caller unchanged.
 */
namespace Quorvel.Core.Util;

public class FileSystemDirectory : IFileSystemDirectory
{
    public string[] GetDirectories(string path) => Directory.GetDirectories(path);

    public string[] GetFiles(string path) => Directory.GetFiles(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public bool Exists(string path) => Directory.Exists(path);

    /// <summary>
    /// Succeeds only for an empty directory; otherwise the platform throws an IOException.
    /// </summary>
    public void Delete(string path) => Directory.Delete(path);

    public void Delete(string path, bool recursive) => Directory.Delete(path, recursive);

    public void Move(string sourceDirName, string destDirName) => Directory.Move(sourceDirName, destDirName);
}
