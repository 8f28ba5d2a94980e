namespace Tavrin.UI.Settings;

/// <summary>Where the feedback goes and what the form sends besides the player's text: deployment settings.</summary>
public sealed record FeedbackSettings
{
    public const string DefaultUrl = "https://feedback.quorvel.invalid/send_feedback.php";
    public const string DefaultGameId = "tavrin";
    public const string DefaultPlaceholderEmail = "no-email@tavrin.invalid";

    public static FeedbackSettings Default { get; } = new();

    /// <summary>The endpoint's path, under the feedback service's host or a developer build's one service address.</summary>
    public const string EndpointPath = "send_feedback.php";

    /// <summary>
    /// The shipped settings; in a developer build given one address of the maker's services (<paramref name="serviceAddress"/>,
    /// ending in "/"), the endpoint under it, as every other service of that build.
    /// </summary>
    public static FeedbackSettings For(string? serviceAddress) =>
        serviceAddress is null ? Default : new FeedbackSettings { Url = serviceAddress + EndpointPath };

    /// <summary>The endpoint; https, since the post carries the player's address and logs (plain http only to this machine, for tests).</summary>
    public string Url { get; init; } = DefaultUrl;

    /// <summary>The app's identifier at the feedback service.</summary>
    public string GameId { get; init; } = DefaultGameId;

    /// <summary>Sent in place of an address that is not a valid one.</summary>
    public string PlaceholderEmail { get; init; } = DefaultPlaceholderEmail;

    /// <summary>Whether the post may go to <see cref="Url"/>: https, or http to this machine's loopback.</summary>
    public bool HasSafeUrl =>
        Uri.TryCreate(Url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
