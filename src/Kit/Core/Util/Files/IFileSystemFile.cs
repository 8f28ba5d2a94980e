/*
 * Whole-file operations addressed by path, which callers reach through IFileSystem.File, so that
 * the same calling code can work against different file stores.
 */
namespace Quorvel.Core.Util;

public interface IFileSystemFile
{
    void WriteAllText(string path, string contents);

    void WriteAllBytes(string path, byte[] bytes);

    string ReadAllText(string path);

    string[] ReadAllLines(string path);

    byte[] ReadAllBytes(string path);

    bool Exists(string path);

    void Move(string sourceFileName, string destFileName);

    void Delete(string path);

    void SetAttributes(string path, FileAttributes fileAttributes);
}
