/*
 * Names the entries of the custom-data dictionary that the strategy rebuilds for each event it
 * sends; "player_id" is set only when a player id is known, "transaction_id" only for a purchase
 * with a store record.
 */
namespace Quorvel.Metrics.UserAcquisition;

/// <summary>Keys of the data the library attaches to everything it sends.</summary>
public static class AppsFlyerCustomDataKeys
{
    public const string PlayerId = "player_id";
    public const string YELMID = "yelmid";
    public const string GameId = "game_id";
    public const string AppLoadId = "app_load_id";
    public const string ClientId = "client_id";
    public const string UASDK = "ua_sdk";
    public const string DedupId = "dedup_id";
    public const string Environment = "environment";
    public const string AFSDK = "af_sdk";
    public const string Platform = "platform";
    public const string TransactionId = "transaction_id";
}
