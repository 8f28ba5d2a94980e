namespace Quorvel.Core.Util;

public interface IFileSystemDirectory
{
    string[] GetDirectories(string path);

    string[] GetFiles(string path);

    void CreateDirectory(string path);

    bool Exists(string path);

    void Delete(string path);

    void Delete(string path, bool recursive);

    void Move(string sourceDirName, string destDirName);
}
