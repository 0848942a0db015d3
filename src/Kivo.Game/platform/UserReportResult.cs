namespace Kivo;

/// <summary>Where a report was filed (a file path on the desktop), or why it was not.</summary>
public sealed record UserReportResult(string? Location, string? Error = null)
{
    public bool Succeeded => Error is null;
}
