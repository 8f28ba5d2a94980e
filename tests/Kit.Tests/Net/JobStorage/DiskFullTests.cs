/*
 * Checks which exceptions DiskFull.IsDiskFull takes for a full disk. Each case carries one
 * expected answer for Windows and one for Unix, and the test picks the one for the host it runs
 * on. A full check of the table therefore needs a run on both.
 */
using System.Runtime.InteropServices;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

public sealed class DiskFullTests
{
    /// <summary>
    /// The same number can mean different things: 39 is 0x27, the low part of 0x80070027, so it
    /// counts as full on Windows, while on Linux it is ENOTEMPTY and does not.
    /// </summary>
    public static TheoryData<string, Exception, bool, bool> Cases() => new()
    {
        // name, error, full on Windows, full on Unix
        { "in-memory full disk", DiskFullFromMemory(), true, true },
        { "ERROR_HANDLE_DISK_FULL", new IOException("full", unchecked((int)0x80070027)), true, false },
        { "ERROR_DISK_FULL", new IOException("full", unchecked((int)0x80070070)), true, false },
        { "ENOSPC", new IOException("No space left on device", 28), false, true },
        { "EDQUOT", new IOException("Disk quota exceeded", OperatingSystem.IsLinux() ? 122 : 69), false, true },
        { "ENOTEMPTY on Linux", new IOException("Directory not empty", 39), true, false },
        { "ERROR_ACCESS_DENIED", new IOException("denied", unchecked((int)0x80070005)), false, false },
        { "not an I/O error", new InvalidOperationException("28"), false, false },
        { "an unrelated external error", new ExternalException("other", 5), false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Full_disks_are_told_by_the_host_platforms_codes(string name, Exception error, bool fullOnWindows, bool fullOnUnix)
    {
        var expected = OperatingSystem.IsWindows() ? fullOnWindows : fullOnUnix;
        Assert.True(expected == DiskFull.IsDiskFull(error), name);
    }

    /// <summary>
    /// Catches what the in-memory file system really throws, so the case follows that class.
    /// </summary>
    private static Exception DiskFullFromMemory()
    {
        var memory = new FileSystemInMemory { StorageIsFull = true };
        try
        {
            memory.File.WriteAllBytes("/full.txt", [1]);
        }
        catch (Exception e)
        {
            return e;
        }

        // Stands outside the try, or the catch would return it as a test case.
        throw new InvalidOperationException("the in-memory file system took a write while full");
    }
}
