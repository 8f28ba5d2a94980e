/*
 * Tells whether an option is empty without knowing its value type.
 */
namespace Quorvel.Core.Util;

public interface IOption
{
    bool IsEmpty { get; }
}
