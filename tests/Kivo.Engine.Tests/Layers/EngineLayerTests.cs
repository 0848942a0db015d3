/*
 * Reads the engine's source files as text and fails when a folder names another placed folder that
 * its layer may not use. Uses pulls the folder names out of each file with regular expressions,
 * and LayerOf turns them into layer numbers to compare. The Layers table itself is held against
 * the folders on disk and the table in docs/architecture.md, so a new or moved folder must be
 * entered in both places. The sources are found by walking up from the test binaries.
 */
using System.Text.RegularExpressions;

namespace Kivo.Engine.Tests.Layers;

/// <summary>
/// The engine's folders stand in layers, each using only the layers below it: the order the map
/// (docs/architecture.md, "Engine layers") states, checked here against every source file's
/// <c>using</c> lines and fully qualified names.
/// </summary>
public sealed partial class EngineLayerTests
{
    /// <summary>Bottom to top. Folders in one layer may not use each other, except the core's two.</summary>
    private static readonly string[][] Layers =
    [
        ["Input"],
        ["Core", "Time"],
        ["Platform", "Physics", "Rendering", "Audio", "Navigation"],
        ["Tweens", "Animation", "UI", "Video"],
        ["VisualScenes"],
        ["Hosting"],
    ];

    private static readonly string[] SharingALayer = ["Core", "Time"];

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kivo.sln"))) return dir.FullName;
        throw new InvalidOperationException($"No Kivo.sln above {AppContext.BaseDirectory}: the layer check reads the sources");
    }

    private static string EngineFolder => Path.Combine(RepositoryRoot(), "src", "Kivo.Engine");

    /// <summary>
    /// Gives the index in Layers, 0 being the bottom, or -1 for a name that is no listed folder,
    /// such as a type that sits directly in Kivo.Engine.
    /// </summary>
    private static int LayerOf(string folder)
    {
        for (var i = 0; i < Layers.Length; i++)
            if (Layers[i].Contains(folder)) return i;
        return -1;
    }

    /// <summary>
    /// Captures only the first name after Kivo.Engine, so a using of Kivo.Engine.Hosting.Recording
    /// counts as Hosting.
    /// </summary>
    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?Kivo\.Engine\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    // A namespace named inline: Kivo.Engine.Physics.Collider, or Engine.Physics.Collider inside namespace Kivo.
    [GeneratedRegex(@"(?<![\w.])(?:Kivo\.)?Engine\.(\w+)\.\w")]
    private static partial Regex QualifiedName();

    /// <summary>
    /// Matches what must go before the search for qualified names: UsingLine handles using lines, a
    /// namespace line names the file's own place, and a comment uses nothing.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:using|namespace)\b.*$|//.*$", RegexOptions.Multiline)]
    private static partial Regex UsingOrNamespaceOrComment();

    /// <summary>Every (file, folder it names) of the engine's sources.</summary>
    private static IEnumerable<(string File, string Folder, string Used)> Uses()
    {
        foreach (var file in Directory.EnumerateFiles(EngineFolder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(EngineFolder, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Build output is skipped, and so are files directly in the engine folder, which
            // belong to no layer.
            if (parts[0] is "bin" or "obj" || parts.Length < 2) continue;
            var text = File.ReadAllText(file);
            var used = UsingLine().Matches(text).Select(m => m.Groups[1].Value)
                .Concat(QualifiedName().Matches(UsingOrNamespaceOrComment().Replace(text, "")).Select(m => m.Groups[1].Value));
            foreach (var name in used.Distinct()) yield return (relative, parts[0], name);
        }
    }

    [Fact]
    public void EveryEngineFolderHasItsPlaceInTheLayers()
    {
        var folders = Directory.EnumerateDirectories(EngineFolder).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).Order().ToArray();
        // Both lists are sorted, so only membership counts here. A folder placed in two layers
        // fails too, since duplicates are kept.
        var placed = Layers.SelectMany(l => l).Order().ToArray();
        Assert.True(folders.SequenceEqual(placed), $"The engine's folders are {string.Join(", ", folders)}; the layers place {string.Join(", ", placed)}. Give a new folder its layer here and in docs/architecture.md");
    }

    [Fact]
    public void EachFolderUsesOnlyTheLayersBelowIt()
    {
        // Names with no layer are dropped on the used side only: a file whose own folder is
        // unlisted has layer -1, so its use of a listed folder is reported. Physics using
        // Rendering fails (both are layer 2), while Core and Time may use each other.
        var wrong = Uses()
            .Where(u => u.Used != u.Folder && LayerOf(u.Used) >= 0)
            .Where(u => LayerOf(u.Used) > LayerOf(u.Folder)
                        || (LayerOf(u.Used) == LayerOf(u.Folder) && !(SharingALayer.Contains(u.Used) && SharingALayer.Contains(u.Folder))))
            .Select(u => $"{u.File} ({u.Folder}, layer {LayerOf(u.Folder)}) uses {u.Used} (layer {LayerOf(u.Used)})")
            .ToList();
        Assert.True(wrong.Count == 0, "Engine code reaches up or across its layer:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheMapStatesTheSameLayers()
    {
        var map = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "architecture.md"));
        var section = map[map.IndexOf("## Engine layers", StringComparison.Ordinal)..];
        // The section ends at the next second-level heading or at the end of the text. The search
        // starts at 3, past this section's own marker, and a third-level heading does not end it.
        section = section[..(section.IndexOf("\n## ", 3, StringComparison.Ordinal) is var end and > 0 ? end : section.Length)];
        // The digits in the first cell keep out the header row but are not compared; the order of
        // the rows is. The second cell is split at commas and freed of spaces and backticks.
        var stated = Regex.Matches(section, @"^\| (\d+) \| ([^|]+) \|", RegexOptions.Multiline)
            .Select(m => m.Groups[2].Value.Split(',').Select(f => f.Trim().Trim('`')).ToArray())
            .ToArray();
        // Zip stops at the shorter side, so the lengths are compared first.
        Assert.True(stated.Length == Layers.Length && stated.Zip(Layers).All(p => p.First.SequenceEqual(p.Second)),
            "docs/architecture.md (\"Engine layers\") states " + string.Join(" < ", stated.Select(l => string.Join(", ", l))) +
            "; the check holds " + string.Join(" < ", Layers.Select(l => string.Join(", ", l))));
    }

    [Fact]
    public void TheCheckSeesAUseThroughAQualifiedName()
    {
        // The qualified form must be caught as well as a using line.
        var text = UsingOrNamespaceOrComment().Replace("namespace Kivo.Engine.Core;\nclass A { Kivo.Engine.Physics.Collider? c; } // Engine.UI.Canvas", "");
        // UI would turn up here as well if the comment were not stripped first.
        Assert.Equal(["Physics"], QualifiedName().Matches(text).Select(m => m.Groups[1].Value));
    }
}
