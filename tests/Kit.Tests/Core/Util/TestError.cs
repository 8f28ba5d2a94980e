/*
 * Supplies error values to the tests, with None at zero as the default.
 */
namespace Kit.Tests.Core.Util;

public enum TestError
{
    None = 0,
    NotFound = -404,
    Timeout = -2,
}
