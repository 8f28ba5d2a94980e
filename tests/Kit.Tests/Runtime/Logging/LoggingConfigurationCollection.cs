namespace Kit.Tests.Runtime.Logging;

/// <summary>Tests that touch the process-wide logging configuration or logger factory run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoggingConfigurationCollection
{
    public const string Name = "logging configuration";
}
