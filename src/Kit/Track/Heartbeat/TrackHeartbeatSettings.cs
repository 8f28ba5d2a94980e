using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

/// <summary>How often the statistics are reported, and whether this instance is a server (which always reports).</summary>
public sealed class TrackHeartbeatSettings
{
    private TrackHeartbeatSettings(TimeSpan interval, bool initializeForServer)
    {
        Interval = interval;
        InitializeForServer = initializeForServer;
    }

    public TimeSpan Interval { get; }

    public bool InitializeForServer { get; }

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
        }

        public TimeSpan Interval { get; set; } = TimeSpan.FromSeconds(60);

        public bool InitializeForServer { get; set; }

        /// <summary>The settings, or none when the interval is not positive.</summary>
        public TrackHeartbeatSettings? Build() =>
            Preconditions.True(Interval > TimeSpan.Zero, "Interval > TimeSpan.Zero") ? new TrackHeartbeatSettings(Interval, InitializeForServer) : null;
    }
}
