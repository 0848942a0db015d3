using Kivo.Engine.Platform;

namespace Kivo.Tests.Support;

/// <summary>
/// The machine's files with faults put in on purpose: each rule makes one kind of operation fail
/// on files whose name contains a given text (a temporary file carries its target's name), until
/// the rules are cleared. Install it with <c>PlatformServices.Files = new FaultyFileSystem()</c>.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    public enum Operation
    {
        Read,
        /// <summary>Creating and writing a new file (the temporary file of an atomic write).</summary>
        Write,
        /// <summary>Renaming, as an atomic write does to put its file in place.</summary>
        Move,
    }

    private readonly LocalFileSystem real = new();
    private readonly List<(Operation Operation, string NamePart, Func<string, Exception> Fault)> rules = [];

    /// <summary>Operations that failed because of a rule.</summary>
    public int Failures { get; private set; }

    public FaultyFileSystem Fail(Operation operation, string namePart, Func<string, Exception> fault)
    {
        rules.Add((operation, namePart, fault));
        return this;
    }

    public void Clear() => rules.Clear();

    public static Exception DiskFull(string path) => new IOException($"No space left on device : '{path}'", 28);

    public static Exception PermissionDenied(string path) => new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

    public static Exception InputOutputError(string path) => new IOException($"Input/output error : '{path}'", 5);

    public bool FileExists(string path) => real.FileExists(path);

    public bool DirectoryExists(string path) => real.DirectoryExists(path);

    public void CreateDirectory(string path) => real.CreateDirectory(path);

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        Check(Operation.Read, path);
        return real.ReadAllBytes(path, maxBytes);
    }

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        Check(Operation.Write, path);
        real.WriteNew(path, bytes);
    }

    public void Move(string from, string to, bool overwrite)
    {
        Check(Operation.Move, to);
        real.Move(from, to, overwrite);
    }

    public void Copy(string from, string to) => real.Copy(from, to);

    public void Delete(string path) => real.Delete(path);

    public IEnumerable<string> EnumerateFiles(string folder, string pattern) => real.EnumerateFiles(folder, pattern);

    public DateTime GetLastWriteTimeUtc(string path) => real.GetLastWriteTimeUtc(path);

    private void Check(Operation operation, string path)
    {
        var name = Path.GetFileName(path);
        foreach (var rule in rules)
        {
            if (rule.Operation != operation || !name.Contains(rule.NamePart, StringComparison.Ordinal)) continue;
            Failures++;
            throw rule.Fault(path);
        }
    }
}
