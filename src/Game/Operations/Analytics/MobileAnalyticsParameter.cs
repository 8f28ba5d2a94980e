namespace Tavrin.Operations.Analytics;

/// <summary>One parameter of a mobile-analytics event: a text or a number.</summary>
public readonly record struct MobileAnalyticsParameter(string Name, object Value);
