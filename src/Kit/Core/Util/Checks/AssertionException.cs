namespace Quorvel.Core.Util;

/// <summary>Raised by a failed <see cref="Assert"/> check when no assert callback is installed.</summary>
public sealed class AssertionException(string msg) : Exception(msg);
