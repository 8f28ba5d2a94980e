/*
 * Looks up types, static methods and instances by name through reflection, so callers need no
 * compile-time reference to them. TryResolve first finds the type with TryResolveTypeInternal,
 * which walks the shared assembly list, and then constructs it; TryResolveStaticMethod works on a
 * type the caller already has.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorvel.Core.YelmLogger;

/// <summary>Finds optional classes by name among the loaded code; every failure is a plain false.</summary>
[RequiresUnreferencedCode("Searches the loaded modules by name; a trimmed build keeps only the classes something refers to.")]
public static class YelmLoggerReflectionHelper
{
    /// <summary>
    /// The list is taken once and kept, so assemblies loaded after the first lookup are not
    /// searched.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Assembly>> assemblies = new(() => AppDomain.CurrentDomain.GetAssemblies());

    /// <summary>The modules searched, in order, as loaded at first use.</summary>
    public static IReadOnlyList<Assembly> Assemblies => assemblies.Value;

    public static bool TryResolveTypeInternal(string qualifiedTypeName, out Type? type)
    {
        type = null;
        if (string.IsNullOrEmpty(qualifiedTypeName))
            return false;
        foreach (var assembly in Assemblies)
        {
            try
            {
                // Even with throwOnError false, GetType can throw, for example when a dependency
                // fails to load; the search then moves on to the next assembly.
                type = assembly.GetType(qualifiedTypeName, throwOnError: false);
            }
            catch (Exception)
            {
                type = null;
            }

            if (type is not null)
                return true;
        }

        return false;
    }

    public static bool TryResolveStaticMethod(Type type, string methodName, Type[] argumentTypes, out MethodInfo? method)
    {
        method = null;
        try
        {
            // A null type gives a null method here and so false, not an exception.
            method = type?.GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, argumentTypes);
        }
        catch (Exception)
        {
            method = null;
        }

        return method is not null;
    }

    public static bool TryResolve<T>(string qualifiedTypeName, out T? result, params object?[]? args)
    {
        result = default;
        if (!TryResolveTypeInternal(qualifiedTypeName, out var type))
            return false;
        try
        {
            // The constructor runs before the check against T, so a type of the wrong kind is
            // still instantiated, then dropped.
            if (Activator.CreateInstance(type!, args) is T instance)
            {
                result = instance;
                return true;
            }
        }
        catch (Exception)
        {
            // A failing constructor means the optional class is not usable here.
        }

        return false;
    }
}
