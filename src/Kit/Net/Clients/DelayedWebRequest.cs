namespace Quorvel.Core.Net;

/// <summary>A piece of queued work: called with false when its turn comes, with true when the queue is purged.</summary>
public delegate void DelayedWebRequest(bool failed);
