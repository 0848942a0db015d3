/*
 * Checks that the icon images given to the window are square, sorted by size and identical to the
 * smaller images of the icon set in the repository's art folder.
 */
using Kivo.Package;

namespace Kivo.Desktop.Tests.Packaging;

/// <summary>The window's icon travels inside the program, from the same images the packages carry.</summary>
public sealed class ApplicationIconTests
{
    [Fact]
    public void TheWindowGetsEveryIconSizeUpTo256FromTheProgramsOwnResources()
    {
        var images = ApplicationIcon.WindowImages();

        var sizes = images.Select(png => IconSet.PngSize(png, "window icon")).ToArray();
        Assert.All(sizes, s => Assert.Equal(s.Width, s.Height));
        // Equality with its own sorted copy means ascending order, so the last size, checked
        // below, is the largest.
        Assert.Equal(sizes.Select(s => s.Width).Order(), sizes.Select(s => s.Width));
        Assert.Contains(16, sizes.Select(s => s.Width));
        Assert.Equal(ApplicationIcon.LargestWindowIcon, sizes[^1].Width);
    }

    [Fact]
    public void ThePackagesIconSetIsCompleteAndMatchesTheWindowsImages()
    {
        var repository = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repository, "Kivo.sln"))) repository = Path.GetDirectoryName(repository)!;
        var icons = IconSet.Load(Path.Combine(repository, "art", "app-icon"));

        // Order and bytes both count; larger images of the set are filtered out before comparing.
        Assert.Equal(icons.Images.Where(i => i.Key <= ApplicationIcon.LargestWindowIcon).Select(i => i.Value), ApplicationIcon.WindowImages());
    }
}
