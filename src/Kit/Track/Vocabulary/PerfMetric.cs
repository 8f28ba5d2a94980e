/*
 * Numbers index PerfMetricTexts in TrackEnums; append new members to both.
 */
namespace Quorvel.Drak.Services.Track;

public enum PerfMetric
{
    Api = 0,
    Fps = 1,
    Bandwidth = 2,
    MemUsage = 3,
    Transition = 4,
    Request = 5,
    Load = 6,
    Error = 7,
    Timing = 8,
}
