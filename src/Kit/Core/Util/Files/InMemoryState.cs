using System.Runtime.InteropServices;

namespace Quorvel.Core.Util;

/// <summary>The tree, working directory and full-disk switch shared by the in-memory directory and file parts.</summary>
internal sealed class InMemoryState
{
    private const int DiskFullErrorCode = 39;

    private static readonly char[] Separators = { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar };

    public InMemoryState(InMemoryDirectoryNode root, string cwd)
    {
        Root = root;
        Cwd = cwd;
    }

    public InMemoryDirectoryNode Root { get; }

    public string Cwd { get; }

    public bool StorageIsFull { get; set; }

    public static ExternalException DiskFull() => new("Disk Full", DiskFullErrorCode);

    public string Absolute(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.StartsWith(FileSystemInMemory.Separator, StringComparison.Ordinal) ? path : Path.Join(Cwd, path);
    }

    /// <summary>The directory at <paramref name="path"/>, or null when missing and not <paramref name="creating"/>.</summary>
    public InMemoryDirectoryNode? GetDirectory(string path, bool creating)
    {
        var node = Root;
        foreach (var piece in Absolute(path).Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (node.Entries.TryGetValue(piece, out var entry))
            {
                node = entry as InMemoryDirectoryNode
                    ?? throw new IOException("The directory specified by path is a file");
            }
            else if (creating)
            {
                var created = new InMemoryDirectoryNode();
                node.Entries.Add(piece, created);
                node = created;
            }
            else
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>
    /// The directory that holds <paramref name="path"/>'s last part, and that part's name. Trailing
    /// separators name the same entry, as on the platform ("/a/" is "/a").
    /// </summary>
    public (InMemoryDirectoryNode Parent, string Name) GetParent(string path)
    {
        var absolute = WithoutTrailingSeparators(Absolute(path));
        var parent = GetDirectory(Path.GetDirectoryName(absolute) ?? FileSystemInMemory.Separator, creating: false)
            ?? throw new DirectoryNotFoundException();
        return (parent, Path.GetFileName(absolute));
    }

    /// <summary>The absolute path without separators at its end; the root stays the separator.</summary>
    public string WithoutTrailingSeparators(string absolute)
    {
        var trimmed = absolute.TrimEnd(Separators);
        return trimmed.Length == 0 ? FileSystemInMemory.Separator : trimmed;
    }
}
