/*
 * Supplies RegisterAll with the exported types of the assemblies loaded in the current app domain,
 * produced lazily, so an assembly is only inspected once the caller's loop reaches it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorvel.Core;

public sealed partial class Drak
{
    public sealed partial class Builder
    {
        /// <summary>Every public type of every loaded module, in load order.</summary>
        [RequiresUnreferencedCode("Lists the types of the loaded modules; a trimmed build has removed those nothing refers to.")]
        public sealed class DefaultTypeLocator : ITypeLocator
        {
            public IEnumerable<Type> GetTypes()
            {
                foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                {
                    // GetExportedTypes throws NotSupportedException on a dynamic assembly, which
                    // the catch below does not cover, so these are passed over first.
                    if (assembly.IsDynamic)
                    {
                        continue;
                    }

                    // Held in an array outside the try because C# forbids yield return inside a
                    // try block that has a catch.
                    Type[] types;
                    try
                    {
                        types = assembly.GetExportedTypes();
                    }
                    catch (Exception e) when (e is ReflectionTypeLoadException or FileNotFoundException or FileLoadException)
                    {
                        // A module whose types cannot all be loaded offers no packages.
                        continue;
                    }

                    foreach (var type in types)
                    {
                        yield return type;
                    }
                }
            }
        }
    }
}
