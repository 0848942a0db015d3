namespace Kivo.Insights.Analysis;

internal enum DirectoryState
{
    /// <summary>Analytics files were read.</summary>
    Read,

    /// <summary>The directory does not exist.</summary>
    Missing,

    /// <summary>The directory has no analytics files (or only empty ones).</summary>
    Empty,
}
