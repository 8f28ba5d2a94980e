/*
 * Declares, on a class, that one package's registration calls for another's. The constructor
 * splits both full names into package and class parts, and Describe later joins those parts into
 * message text. A name that cannot be split therefore fails when reflection creates the attribute,
 * not when the declaring class is compiled.
 */
namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>When the package class named first is registered, the one named second must (or should) be too.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
    public sealed class DependencyUnionExpectedAttribute : Attribute
    {
        public DependencyUnionExpectedAttribute(
            string ifPresentDependencyClassFullName, string thenRequiredDependencyClassFullName, bool required)
        {
            (IfPresentPackageName, IfPresentDependencyClassName) =
                SplitFullName(ifPresentDependencyClassFullName, nameof(ifPresentDependencyClassFullName));
            (ThenRequiredPackageName, ThenRequiredDependencyClassName) =
                SplitFullName(thenRequiredDependencyClassFullName, nameof(thenRequiredDependencyClassFullName));
            IsRequired = required;
        }

        public string IfPresentPackageName { get; }

        public string IfPresentDependencyClassName { get; }

        public string ThenRequiredPackageName { get; }

        public string ThenRequiredDependencyClassName { get; }

        public bool IsRequired { get; }

        /// <summary>
        /// IsRequired plays no part in this wording, so the caller has to choose a verb and ending
        /// that match it.
        /// </summary>
        internal string Describe(string declaringClassName, string verb, string ending) =>
            "The class " + declaringClassName + " " + verb + " " + ThenRequiredDependencyClassName
            + " if " + IfPresentDependencyClassName + " is registered. Please either register the package "
            + ThenRequiredPackageName + " containing " + ThenRequiredDependencyClassName
            + " or remove the package " + IfPresentPackageName + " containing " + IfPresentDependencyClassName + ending;

        /// <summary>
        /// Cuts at the last dot, since the package part has dots of its own:
        /// "Quorvel.Core.PackageInfo" gives "Quorvel.Core" and "PackageInfo".
        /// </summary>
        private static (string Package, string ClassName) SplitFullName(string fullName, string parameterName)
        {
            // Passing the parameter name on makes the exception name the constructor's argument
            // instead of this helper's.
            ArgumentNullException.ThrowIfNull(fullName, parameterName);
            var dot = fullName.LastIndexOf('.');
            if (dot < 0)
            {
                throw new ArgumentException($"'{fullName}' is not a namespace-qualified class name", parameterName);
            }

            return (fullName[..dot], fullName[(dot + 1)..]);
        }
    }
}
