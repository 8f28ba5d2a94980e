namespace Platform.Attribution;

/// <summary>The link the app was opened through, as the attribution library resolved it.</summary>
public sealed class DeepLinkEventArgs : EventArgs
{
    public DeepLinkEventArgs(DeepLinkStatus status, bool isDeferred, IReadOnlyDictionary<string, object?>? values)
    {
        Status = status;
        IsDeferred = isDeferred;
        Values = values ?? new Dictionary<string, object?>();
    }

    public DeepLinkStatus Status { get; }

    /// <summary>True when the link was followed before the app was installed.</summary>
    public bool IsDeferred { get; }

    public IReadOnlyDictionary<string, object?> Values { get; }
}
