using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

/// <summary>The tracking package's configuration, fixed once built.</summary>
public class TrackSettings
{
    private TrackSettings(Builder builder, BatchedTrackSettings? batchedTrackSettings)
    {
        BatchedTrackSettings = batchedTrackSettings;
        StoragePath = builder.StoragePath;
        StandardPropsStrategy = builder.StandardPropsStrategy;
        AppVersion = builder.AppVersion;
        InitializeForServer = builder.InitializeForServer;
        TrackHeartbeatIntervalSecs = builder.TrackHeartbeatIntervalSecs;
        HeartbeatAppId = builder.HeartbeatAppId;
    }

    public BatchedTrackSettings? BatchedTrackSettings { get; }

    /// <summary>The directory below which the queue files live; none or empty keeps the queues in memory only.</summary>
    public string? StoragePath { get; }

    /// <summary>None lets the wire client take its default, the player-id form.</summary>
    public StandardPropsStrategyBase? StandardPropsStrategy { get; }

    public string? AppVersion { get; }

    public bool InitializeForServer { get; }

    public int TrackHeartbeatIntervalSecs { get; }

    /// <summary>The maker's app id the heartbeat statistics are attributed to (deployment configuration, like the service hosts).</summary>
    public string? HeartbeatAppId { get; }

    public class Builder
    {
        public Builder()
        {
        }

        public Builder(TrackSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            StoragePath = settings.StoragePath;
            StandardPropsStrategy = settings.StandardPropsStrategy;
            AppVersion = settings.AppVersion;
            InitializeForServer = settings.InitializeForServer;
            TrackHeartbeatIntervalSecs = settings.TrackHeartbeatIntervalSecs;
            HeartbeatAppId = settings.HeartbeatAppId;
            BatchedTrackSettings = settings.BatchedTrackSettings is null ? null : new BatchedTrackSettings.Builder(settings.BatchedTrackSettings);
        }

        public BatchedTrackSettings.Builder? BatchedTrackSettings { get; set; }

        public string? StoragePath { get; set; }

        public StandardPropsStrategyBase? StandardPropsStrategy { get; set; }

        public string? AppVersion { get; set; }

        public bool InitializeForServer { get; set; }

        public int TrackHeartbeatIntervalSecs { get; set; } = 60;

        public string? HeartbeatAppId { get; set; } = TrackHeartbeat.HEARTBEAT_APP_ID;

        /// <summary>The settings, or none without a batched settings builder; batched settings that fail their own checks are none.</summary>
        public TrackSettings? Build() =>
            Preconditions.NotNull(BatchedTrackSettings, "TrackSettings") ? new TrackSettings(this, BatchedTrackSettings!.Build()) : null;
    }
}
