using System.Text.RegularExpressions;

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

    /// <summary>
    /// Calls <paramref name="action"/> with every file under <paramref name="folderPath"/> whose path matches
    /// <paramref name="pattern"/> (all when null), a folder's files before its subfolders', with "/" separators.
    /// Never throws: any error ends the walk with the error "Could not recurse files.".
    /// </summary>
    public static Result<string> RecurseFiles(string folderPath, string? pattern, Action<string> action)
    {
        try
        {
            Regex? regex = null;
            Walk(folderPath, pattern, ref regex, action);
            return Result<string>.Success();
        }
        catch (Exception e)
        {
            return Result<string>.Error("Could not recurse files.", exception: e);
        }
    }

    // The pattern is compiled once for the whole walk, after the first folder is listed.
    private static void Walk(string folderPath, string? pattern, ref Regex? regex, Action<string> action)
    {
        var files = Directory.GetFiles(folderPath);
        var folders = Directory.GetDirectories(folderPath);
        if (pattern is not null)
        {
            regex ??= new Regex(pattern);
        }

        foreach (var file in files)
        {
            if (regex is null || regex.IsMatch(file))
            {
                action(file.Replace('\\', '/'));
            }
        }

        foreach (var folder in folders)
        {
            Walk(folder, pattern, ref regex, action);
        }
    }
}
