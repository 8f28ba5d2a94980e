using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorvel.Core.Util;

/// <summary>
/// Finds classes and their static members by qualified name, for packages that bind to optional parts
/// without referencing them. Every answer, a negative one included, is kept for the life of the process.
/// The kit's own look-ups use <see cref="NamedClasses"/>, which a trimmed build keeps.
/// </summary>
[RequiresUnreferencedCode("Searches the loaded modules by name; a trimmed build keeps only the classes something refers to.")]
public static class ReflectionHelper
{
    // Modules loaded after first use are not searched.
    private static readonly IReadOnlyList<Assembly> Assemblies = AppDomain.CurrentDomain.GetAssemblies();

    internal static readonly AutoCache<string, Type?> TypeCache = new(FindType, int.MaxValue);

    private static readonly AutoCache<string, AutoCache<string, MethodInfo?>> StaticMethodCache = new(
        typeName => new AutoCache<string, MethodInfo?>(methodName => FindStaticMethod(typeName, methodName), int.MaxValue),
        int.MaxValue);

    public static bool TryResolveType(string qualifiedTypeName, out Type? type)
    {
        type = string.IsNullOrEmpty(qualifiedTypeName) ? null : TypeCache[qualifiedTypeName];
        return type is not null;
    }

    /// <summary>Several public static methods of one name fail with an ambiguous-match error, which is not cached.</summary>
    public static bool TryResolveStaticMethod(string qualifiedTypeName, string methodName, out MethodInfo? method)
    {
        method = string.IsNullOrEmpty(qualifiedTypeName) || string.IsNullOrEmpty(methodName)
            ? null
            : StaticMethodCache[qualifiedTypeName][methodName];
        return method is not null;
    }

    /// <summary>True when the static property exists; its value is empty when it is not a <typeparamref name="T"/>.</summary>
    public static bool TryGetProperty<T>(string qualifiedTypeName, string propertyName, out T? value)
    {
        value = default;
        if (!TryResolveType(qualifiedTypeName, out var type) || string.IsNullOrEmpty(propertyName))
        {
            return false;
        }

        var property = type!.GetProperty(propertyName, BindingFlags.Public | BindingFlags.Static);
        if (property is null)
        {
            return false;
        }

        if (property.GetValue(null) is T typed)
        {
            value = typed;
        }

        return true;
    }

    /// <summary>Creates the class with the public constructor matching <paramref name="args"/>; false when that is not possible.</summary>
    public static bool TryResolve<T>(string qualifiedTypeName, out T? result, params object?[]? args)
    {
        result = default;
        if (!TryResolveType(qualifiedTypeName, out var type))
        {
            return false;
        }

        return NamedClasses.TryConstruct(type!, args, out result);
    }

    private static Type? FindType(string qualifiedTypeName)
    {
        foreach (var assembly in Assemblies)
        {
            try
            {
                if (assembly.GetType(qualifiedTypeName) is { FullName.Length: > 0 } type)
                {
                    return type;
                }
            }
            catch (Exception e) when (e is ArgumentException or FileLoadException or FileNotFoundException or BadImageFormatException)
            {
                // A malformed name or an unloadable module resolves to nothing here.
            }
        }

        return null;
    }

    private static MethodInfo? FindStaticMethod(string qualifiedTypeName, string methodName) =>
        TypeCache[qualifiedTypeName]?.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static);
}
