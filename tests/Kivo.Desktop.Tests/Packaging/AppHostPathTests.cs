/*
 * Checks AppHostPath.Rewrite, which replaces the app's path inside the bytes of a host program.
 * Host builds a small array of text, name, zero bytes and text, so that each test chooses the name
 * and the room behind it. One test checks the changed bytes, the others the reason given in a
 * PackageException.
 */
using System.Text;
using Kivo.Package;

namespace Kivo.Desktop.Tests.Packaging;

/// <summary>The Linux package's program is the published host pointed at lib/; only a host with one such slot is changed.</summary>
public sealed class AppHostPathTests
{
    /// <summary>
    /// The slot is the name plus room zero bytes: "Kivo.Desktop.dll" has 16, so a room of 1008
    /// makes 1024.
    /// </summary>
    private static byte[] Host(string name, int room)
    {
        var bytes = new List<byte>();
        bytes.AddRange(Encoding.ASCII.GetBytes("\u007fELF code before"));
        bytes.AddRange(Encoding.UTF8.GetBytes(name));
        bytes.AddRange(new byte[room]);
        bytes.AddRange(Encoding.ASCII.GetBytes("code after"));
        return [.. bytes];
    }

    [Fact]
    public void ThePathIsWrittenIntoTheSlotAndEverythingElseStays()
    {
        var host = Host("Kivo.Desktop.dll", 1008);

        var patched = AppHostPath.Rewrite(host, "Kivo.Desktop.dll", "lib/Kivo.Desktop.dll");

        // The path grows by the four bytes of "lib/", which are taken from the zeros behind it, so
        // the code after the slot keeps its place.
        Assert.Equal(host.Length, patched.Length);
        var text = Encoding.UTF8.GetString(patched);
        Assert.StartsWith("\u007fELF code beforelib/Kivo.Desktop.dll\0", text);
        Assert.EndsWith("\0code after", text);
        Assert.Equal("Kivo.Desktop.dll", Encoding.UTF8.GetString(host, 16, 16)); // the original is untouched
        // Pointing it back gives the original again.
        Assert.Equal(host, AppHostPath.Rewrite(patched, "lib/Kivo.Desktop.dll", "Kivo.Desktop.dll"));
    }

    [Theory]
    [InlineData("Other.dll", 1008, "does not name its app 'Kivo.Desktop.dll' exactly once")]
    [InlineData("Kivo.Desktop.dll Kivo.Desktop.dll", 1008, "exactly once")]
    [InlineData("Kivo.Desktop.dll", 2, "is not followed by room for 'lib/Kivo.Desktop.dll'")]
    public void AHostWithoutOneRoomySlotIsRefused(string content, int room, string reason)
    {
        // The name is missing in the first case and found twice in the second; in the third, four
        // more bytes are needed and two are there.
        var error = Assert.Throws<PackageException>(() => AppHostPath.Rewrite(Host(content, room), "Kivo.Desktop.dll", "lib/Kivo.Desktop.dll"));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void APathLongerThanTheSlotIsRefused()
    {
        // The slot has 2005 bytes here, so 1024 characters are refused by a limit and not for lack
        // of room.
        var error = Assert.Throws<PackageException>(() => AppHostPath.Rewrite(Host("a.dll", 2000), "a.dll", new string('x', 1024)));
        Assert.Contains("does not fit", error.Message);
    }
}
