// Package descriptors as packages declare them, each in its own namespace.
namespace Kit.Tests.Core.Release.Fixtures.Alpha
{
    public static class PackageInfo
    {
        public const string PackageName = "Kit.Tests.Core.Release.Fixtures.Alpha";
        public const string PackageVersion = "2023.3.2";
    }
}

namespace Kit.Tests.Core.Release.Fixtures.Beta
{
    /// <summary>
    /// Greater than Alpha's 2023.3.2 as a version, though smaller as text, because 10 exceeds 3
    /// while '1' sorts before '3'.
    /// </summary>
    public static class PackageInfo
    {
        public const string PackageName = "Kit.Tests.Core.Release.Fixtures.Beta";
        public const string PackageVersion = "2023.10.0";
    }
}

namespace Kit.Tests.Core.Release.Fixtures.BadVersion
{
    /// <summary>
    /// Does not parse as a version, so the scan must pass over it.
    /// </summary>
    public static class PackageInfo
    {
        public const string PackageVersion = "abc";
    }
}

namespace Kit.Tests.Core.Release.Fixtures.NotConstant
{
    /// <summary>
    /// A readonly field is no constant. Were it read, 2030.1.1 would beat the other versions in the
    /// scan test.
    /// </summary>
    public static class PackageInfo
    {
        public static readonly string PackageVersion = "2030.1.1";
    }
}

namespace Kit.Tests.Core.Release.Fixtures.Unlisted
{
    public static class PackageInfo
    {
        public const string PackageVersion = "2023.3.2";
        public const string ReleaseVersion = "2024.1.0";
    }
}
