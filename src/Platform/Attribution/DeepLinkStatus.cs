/*
 * Outcome of resolving a link; RaiseDeepLink logs it by member name.
 */
namespace Platform.Attribution;

public enum DeepLinkStatus
{
    Found = 0,
    NotFound = 1,
    Error = 2,
}
