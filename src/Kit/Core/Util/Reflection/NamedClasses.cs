using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorvel.Core.Util;

/// <summary>
/// The classes the kit binds to by name, named here by reference: a trimmed native build has no types to
/// search at run time, so the kit's own look-ups go to this registry and the build keeps exactly these
/// classes with the members read. A name it does not hold is a class this build does not have.
/// (<see cref="ReflectionHelper"/> still searches the loaded modules for any name, where they are whole.)
/// </summary>
internal static class NamedClasses
{
    /// <summary>What the look-ups read of a named class.</summary>
    internal const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>The kit's package descriptors (its classes named "PackageInfo"), by full name in ordinal order.</summary>
    internal static readonly IReadOnlyList<string> PackageDescriptorNames =
    [
        "Quorvel.Authentication.PackageInfo",
        "Quorvel.Core.EngineUtil.PackageInfo",
        "Quorvel.Core.Net.PackageInfo",
        "Quorvel.Core.PackageInfo",
        "Quorvel.Core.Platform.Engine.PackageInfo",
        "Quorvel.Core.Platform.PackageInfo",
        "Quorvel.Core.Tasks.Engine.PackageInfo",
        "Quorvel.Core.Tasks.PackageInfo",
        "Quorvel.Drak.Services.Common.PackageInfo",
        "Quorvel.Drak.Services.Compliance.PackageInfo",
        "Quorvel.Drak.Services.EOS.PackageInfo",
        "Quorvel.Drak.Services.Identity.PackageInfo",
        "Quorvel.Drak.Services.Log.PackageInfo",
        "Quorvel.Drak.Services.Messaging.PackageInfo",
        "Quorvel.Drak.Services.Track.PackageInfo",
        "Quorvel.Metrics.Analytics.Engine.PackageInfo",
        "Quorvel.Metrics.Analytics.PackageInfo",
        "Quorvel.Metrics.UserAcquisition.Analytics.Engine.PackageInfo",
        "Quorvel.Metrics.UserAcquisition.Authentication.Engine.PackageInfo",
        "Quorvel.Metrics.UserAcquisition.EOS.Engine.PackageInfo",
        "Quorvel.Metrics.UserAcquisition.Engine.PackageInfo",
    ];

    /// <summary>The named class of that full name, or none when the kit names no such class.</summary>
    [return: DynamicallyAccessedMembers(Kept)]
    internal static Type? Find(string? fullName) => fullName switch
    {
        "Quorvel.Core.Platform.DeviceInfoEngineDesktop" => typeof(global::Quorvel.Core.Platform.DeviceInfoEngineDesktop),
        "Quorvel.Core.EngineUtil.EngineThreadDispatcher" => typeof(global::Quorvel.Core.EngineUtil.EngineThreadDispatcher),
        "Quorvel.Core.Tasks.EngineTaskUtil" => typeof(global::Quorvel.Core.Tasks.EngineTaskUtil),
        "Quorvel.Core.Util.Storage.Profiling.StorageProfiler" => typeof(global::Quorvel.Core.Util.Storage.Profiling.StorageProfiler),
        "Quorvel.Core.YelmLogger.EngineConsoleAppender" => typeof(global::Quorvel.Core.YelmLogger.EngineConsoleAppender),
        "Quorvel.Authentication.PackageInfo" => typeof(global::Quorvel.Authentication.PackageInfo),
        "Quorvel.Core.EngineUtil.PackageInfo" => typeof(global::Quorvel.Core.EngineUtil.PackageInfo),
        "Quorvel.Core.Net.PackageInfo" => typeof(global::Quorvel.Core.Net.PackageInfo),
        "Quorvel.Core.PackageInfo" => typeof(global::Quorvel.Core.PackageInfo),
        "Quorvel.Core.Platform.Engine.PackageInfo" => typeof(global::Quorvel.Core.Platform.Engine.PackageInfo),
        "Quorvel.Core.Platform.PackageInfo" => typeof(global::Quorvel.Core.Platform.PackageInfo),
        "Quorvel.Core.Tasks.Engine.PackageInfo" => typeof(global::Quorvel.Core.Tasks.Engine.PackageInfo),
        "Quorvel.Core.Tasks.PackageInfo" => typeof(global::Quorvel.Core.Tasks.PackageInfo),
        "Quorvel.Drak.Services.Common.PackageInfo" => typeof(global::Quorvel.Drak.Services.Common.PackageInfo),
        "Quorvel.Drak.Services.Compliance.PackageInfo" => typeof(global::Quorvel.Drak.Services.Compliance.PackageInfo),
        "Quorvel.Drak.Services.EOS.PackageInfo" => typeof(global::Quorvel.Drak.Services.EOS.PackageInfo),
        "Quorvel.Drak.Services.Identity.PackageInfo" => typeof(global::Quorvel.Drak.Services.Identity.PackageInfo),
        "Quorvel.Drak.Services.Log.PackageInfo" => typeof(global::Quorvel.Drak.Services.Log.PackageInfo),
        "Quorvel.Drak.Services.Messaging.PackageInfo" => typeof(global::Quorvel.Drak.Services.Messaging.PackageInfo),
        "Quorvel.Drak.Services.Track.PackageInfo" => typeof(global::Quorvel.Drak.Services.Track.PackageInfo),
        "Quorvel.Metrics.Analytics.Engine.PackageInfo" => typeof(global::Quorvel.Metrics.Analytics.Engine.PackageInfo),
        "Quorvel.Metrics.Analytics.PackageInfo" => typeof(global::Quorvel.Metrics.Analytics.PackageInfo),
        "Quorvel.Metrics.UserAcquisition.Analytics.Engine.PackageInfo" => typeof(global::Quorvel.Metrics.UserAcquisition.Analytics.Engine.PackageInfo),
        "Quorvel.Metrics.UserAcquisition.Authentication.Engine.PackageInfo" => typeof(global::Quorvel.Metrics.UserAcquisition.Authentication.Engine.PackageInfo),
        "Quorvel.Metrics.UserAcquisition.EOS.Engine.PackageInfo" => typeof(global::Quorvel.Metrics.UserAcquisition.EOS.Engine.PackageInfo),
        "Quorvel.Metrics.UserAcquisition.Engine.PackageInfo" => typeof(global::Quorvel.Metrics.UserAcquisition.Engine.PackageInfo),
        _ => null,
    };

    /// <summary>As <see cref="ReflectionHelper.TryResolve{T}"/>, for a registered class.</summary>
    internal static bool TryCreate<T>(string name, out T? result, params object?[]? args)
    {
        result = default;
        if (Find(name) is not { } type)
        {
            return false;
        }

        return TryConstruct(type, args, out result);
    }

    /// <summary>
    /// Creates the class with the public constructor matching <paramref name="args"/>; false when that is not
    /// possible or the instance is no <typeparamref name="T"/>.
    /// </summary>
    internal static bool TryConstruct<T>([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type type, object?[]? args, out T? result)
    {
        result = default;
        object? instance;
        try
        {
            instance = Activator.CreateInstance(type, args);
        }
        catch (Exception)
        {
            // A missing or throwing constructor means the optional part is unusable, not that the caller failed.
            return false;
        }

        if (instance is null)
        {
            return true;
        }

        if (instance is not T typed)
        {
            return false;
        }

        result = typed;
        return true;
    }

    /// <summary>The registered class's public static method of that name, or none.</summary>
    internal static MethodInfo? StaticMethod(string name, string methodName) =>
        Find(name)?.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static);

    /// <summary>A static text field's value (a descriptor's name or version), or none when it is missing or not text.</summary>
    internal static string? StaticText([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type, string field, BindingFlags visibility = BindingFlags.Public)
    {
        try
        {
            return type.GetField(field, visibility | BindingFlags.Static)?.GetValue(null) as string;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
