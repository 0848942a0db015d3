using System.Runtime;

namespace Kivo.Desktop;

/// <summary>
/// Records which methods the runtime compiles while the game starts, in the data directory, and
/// on the next start compiles them again on a background core ahead of the main thread (the
/// runtime's multi-core JIT). Warming the game's own methods ahead (<c>CodeWarmup</c>) cannot
/// reach the generic code over the game's types (lists, dictionaries, JSON and physics buffers
/// of them) that the first battle frame compiles; a recorded start does. The first start of a
/// new data directory records only. A missing or unusable file costs nothing: the runtime then
/// compiles as it would anyway.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording into <paramref name="dataDirectory"/>, using what the last start recorded there.</summary>
    public static void Start(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }
}
