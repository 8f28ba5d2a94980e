namespace Quorvel.Core.Util;

/// <summary>Runs one batch; the callback's true means a counted retry, false that the batch is done.</summary>
public delegate void RunJobRetryDelegate<TJob>(IEnumerable<TJob> jobs, Action<bool> callbackWithRetry);
