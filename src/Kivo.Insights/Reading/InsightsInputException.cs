namespace Kivo.Insights.Reading;

/// <summary>A data directory or analytics file that exists but cannot be read: the report is not written.</summary>
internal sealed class InsightsInputException(string message, Exception? inner = null) : Exception(message, inner);
