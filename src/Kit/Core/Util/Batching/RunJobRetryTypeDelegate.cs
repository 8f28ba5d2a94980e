namespace Quorvel.Core.Util;

/// <summary>Runs one batch; <paramref name="callbackWithRetry"/> must be called once, from any thread, when it is finished.</summary>
public delegate void RunJobRetryTypeDelegate<TJob>(IEnumerable<TJob> jobs, Action<BatchRetryType> callbackWithRetry);
