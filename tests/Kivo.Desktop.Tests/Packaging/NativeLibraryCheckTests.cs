/*
 * Fills a temporary folder with the files a package would ship and checks that
 * NativeLibraryCheck.Require returns the native libraries its wrappers need, or throws naming the
 * one that is absent. The expected names change with the system found from the runtime identifier.
 */
using Kivo.Package;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Packaging;

public sealed class NativeLibraryCheckTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("linux-x64", "Raylib-cs.dll libraylib.so", "libraylib.so", null)]
    [InlineData("win-x64", "Raylib-cs.dll raylib.dll SkiaSharp.dll libSkiaSharp.dll", "raylib.dll libSkiaSharp.dll", null)]
    [InlineData("osx-arm64", "Raylib-cs.dll libraylib.dylib SkiaSharp.dll", null, "lacks the native libSkiaSharp.dylib")]
    [InlineData("win-x64", "Raylib-cs.dll libraylib.so", null, "lacks the native raylib.dll")]
    [InlineData("linux-x64", "Game.dll", "", null)]
    public void EachShippedWrapperNeedsItsNativeLibraryForTheSystem(string runtime, string files, string? needed, string? problem)
    {
        var system = PackageTarget.Find(runtime)!.System;
        // The files are empty, so their names alone decide the result. Game.dll is no known
        // wrapper and therefore needs nothing.
        foreach (var file in files.Split(' ')) File.WriteAllText(folder.File(file), "");
        if (problem is null) Assert.Equal(needed, string.Join(" ", NativeLibraryCheck.Require(folder.Path, system)));
        else Assert.Contains(problem, Assert.Throws<PackageException>(() => NativeLibraryCheck.Require(folder.Path, system)).Message);
    }
}
