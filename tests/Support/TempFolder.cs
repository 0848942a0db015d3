namespace Kivo.Tests.Support;

/// <summary>A fresh folder under the system's temporary directory, removed with its content on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kivo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Files in the folder whose names start with the prefix.</summary>
    public string[] FilesStartingWith(string prefix) =>
        Directory.GetFiles(Path).Where(f => System.IO.Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
