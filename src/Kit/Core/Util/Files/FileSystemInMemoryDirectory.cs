/*
 * Implements directory operations on the in-memory tree, where a directory node's Entries map a
 * name to either a child node or a file's byte array. InMemoryState resolves paths to nodes and is
 * shared with the file operations, so both see the same tree. Delete and Move only relink entries
 * in parent nodes, and they make all their checks before the first change, so a refused call
 * leaves the tree as it was.
 */
namespace Quorvel.Core.Util;

internal sealed class FileSystemInMemoryDirectory(InMemoryState state) : IFileSystemDirectory
{
    private const string NotFound = "The specified path is not found or is invalid (for example, it is on an unmapped drive).";
    private const string SourceInvalid = "The path specified by sourceDirName is invalid (for example, it is on an unmapped drive)";

    public string[] GetDirectories(string path) =>
        Existing(path).Entries.Where(e => e.Value is InMemoryDirectoryNode).Select(e => Path.Join(path, e.Key)).ToArray();

    /// <summary>
    /// Results start with the absolute path, whereas GetDirectories joins names to the path as
    /// given, so a relative argument yields relative directories but absolute files.
    /// </summary>
    public string[] GetFiles(string path)
    {
        var absolute = state.Absolute(path);
        return Existing(path).Entries.Where(e => e.Value is byte[]).Select(e => Path.Join(absolute, e.Key)).ToArray();
    }

    public void CreateDirectory(string path) => state.GetDirectory(path, creating: true);

    public bool Exists(string path) => state.GetDirectory(path, creating: false) is not null;

    public void Delete(string path) => Delete(path, false);

    public void Delete(string path, bool recursive)
    {
        var (parent, name) = state.GetParent(path);
        if (!parent.Entries.TryGetValue(name, out var entry))
        {
            throw new DirectoryNotFoundException();
        }

        if (entry is not InMemoryDirectoryNode directory)
        {
            throw new IOException("A file with the same name and location specified by path exists.");
        }

        if (!recursive && directory.Entries.Count > 0)
        {
            throw new IOException("The directory specified by path is not empty.");
        }

        // Unlinking this one entry drops the whole subtree, so no walk through the children is
        // needed.
        parent.Entries.Remove(name);
    }

    public void Move(string sourceDirName, string destDirName)
    {
        var source = state.GetDirectory(sourceDirName, creating: false)
            ?? throw new DirectoryNotFoundException(SourceInvalid + ".");
        // Trailing separators must go first, because GetFileName returns an empty name for a path
        // that ends in one.
        var sourcePath = state.WithoutTrailingSeparators(state.Absolute(sourceDirName));
        var destPath = state.WithoutTrailingSeparators(state.Absolute(destDirName));
        var destName = Path.GetFileName(destPath);
        var destParent = state.GetDirectory(Path.GetDirectoryName(destPath) ?? FileSystemInMemory.Separator, creating: false);
        // The root (no name) always exists.
        if (destName.Length == 0 || (destParent is not null && destParent.Entries.ContainsKey(destName)))
        {
            throw new IOException("destDirName already exists. See the Note in the Remarks section.");
        }

        if (destParent is null)
        {
            throw new DirectoryNotFoundException(SourceInvalid);
        }
        // Moving a directory below itself (or the root anywhere) would cut the moved tree off.
        if (destPath.StartsWith(sourcePath.TrimEnd(Path.DirectorySeparatorChar) + FileSystemInMemory.Separator, StringComparison.Ordinal))
        {
            // Moving /a to /a/b ends here, since /a/b starts with "/a/"; /ab does not, because the
            // separator is part of the prefix.
            throw new IOException($"Cannot move '{sourceDirName}' into itself ('{destDirName}').");
        }
        // One node, one name: the source entry goes in the same step as the destination's appears.
        var (sourceParent, sourceName) = state.GetParent(sourcePath);
        sourceParent.Entries.Remove(sourceName);
        // The same node is attached under the new name, so its contents move along without
        // copying.
        destParent.Entries[destName] = source;
    }

    private InMemoryDirectoryNode Existing(string path) =>
        state.GetDirectory(path, creating: false) ?? throw new DirectoryNotFoundException(NotFound);
}
