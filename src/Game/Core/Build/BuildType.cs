/*
 * Kinds of build; BuildInfo fixes one at compile time.
 */
namespace Tavrin.Build;

public enum BuildType
{
    DEBUG = 0,
    ADHOC = 1,
    PRODUCTION = 2,
}
