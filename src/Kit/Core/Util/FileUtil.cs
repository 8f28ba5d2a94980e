namespace Quorvel.Core.Util;

/// <summary>Platform file operations that report their transfers to the storage profiler.</summary>
public static class FileUtil
{
    public static byte[] ReadAllBytes(string path)
    {
        var bytes = File.ReadAllBytes(path);
        FileSystemFile.ReportInput(path, bytes.Length);
        return bytes;
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        FileSystemFile.ReportOutput(path, bytes.Length);
    }
}
