namespace Cupfall.Game.Services.Analytics;

/// <summary>One parameter of an analytics event: a name and its value as text.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);
