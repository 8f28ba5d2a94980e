namespace Quorvel.Core.Util;

/// <summary>Runs one batch that never needs a retry; the callback says it is done.</summary>
public delegate void RunJobDelegate<TJob>(IEnumerable<TJob> jobs, Action callback);
