using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// How often the statistics are reported, whether this instance is a server (which always reports), and the
/// maker's app id they are attributed to.
/// </summary>
public sealed class TrackHeartbeatSettings
{
    private TrackHeartbeatSettings(TimeSpan interval, bool initializeForServer, string heartbeatAppId)
    {
        Interval = interval;
        InitializeForServer = initializeForServer;
        HeartbeatAppId = heartbeatAppId;
    }

    public TimeSpan Interval { get; }

    public bool InitializeForServer { get; }

    /// <summary>Deployment configuration: the maker's own app id for these statistics, not the game's.</summary>
    public string HeartbeatAppId { get; }

    public sealed class Builder
    {
        public Builder()
        {
        }

        public Builder(TrackHeartbeatSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            Interval = settings.Interval;
            InitializeForServer = settings.InitializeForServer;
            HeartbeatAppId = settings.HeartbeatAppId;
        }

        public TimeSpan Interval { get; set; } = TimeSpan.FromSeconds(60);

        public bool InitializeForServer { get; set; }

        /// <summary>None or empty means <see cref="TrackHeartbeat.HEARTBEAT_APP_ID"/>.</summary>
        public string? HeartbeatAppId { get; set; } = TrackHeartbeat.HEARTBEAT_APP_ID;

        /// <summary>The settings, or none when the interval is not positive.</summary>
        public TrackHeartbeatSettings? Build() =>
            Preconditions.True(Interval > TimeSpan.Zero, "Interval > TimeSpan.Zero")
                ? new TrackHeartbeatSettings(Interval, InitializeForServer, string.IsNullOrEmpty(HeartbeatAppId) ? TrackHeartbeat.HEARTBEAT_APP_ID : HeartbeatAppId)
                : null;
    }
}
