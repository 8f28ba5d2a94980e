namespace Quorvel.Core;

public sealed partial class Drak
{
    public sealed partial class Builder
    {
        /// <summary>Source of candidate types for <see cref="RegisterAll"/>; the sequence is walked once.</summary>
        public interface ITypeLocator
        {
            IEnumerable<Type> GetTypes();
        }
    }
}
