/*
 * Writes small data files into a temporary folder, captures them as a recording would, and looks
 * at the bytes that would travel; the way back is tested by restoring named files into another
 * folder. Capture must drop secrets but keep what changes the game's behaviour, and it re-encrypts
 * the save because the player's own pass phrase does not travel. Restore accepts names and sizes
 * the game knows and throws a RecordingException for others.
 */
using System.Text;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.devtools;

/// <summary>The data files a recording carries for its replay: what they hold, what they never hold, and where a replay puts them.</summary>
public sealed class ReplayStartFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    public ReplayStartFilesTests() => PlatformServices.DataDirectory = folder.Path;

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Single throws when the file is absent or present twice, so each lookup also checks that the
    /// name occurs once.
    /// </summary>
    private string Text(IReadOnlyList<RecordedFile> files, string name) => Encoding.UTF8.GetString(files.Single(f => f.Name == name).Content);

    [Fact]
    public void SettingsAndRemoteValuesTravelWithoutTheirSecrets()
    {
        // "copy" has a harmless key but holds the same value as IS_DEFAULT_ID, so filtering by key
        // alone would let the secret through.
        File.WriteAllText(folder.File("settings.json"), """
            { "int": { "OPTION_SFX": 1 }, "float": {},
              "string": { "IS_DEFAULT_ID": "adkey-123", "PASSPHASE": "Zebra-Phrase-42", "note": "keep me", "copy": "adkey-123", "remote_config_url": "file:///x.json" } }
            """);
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE), """{ "ironsource_id": "remote-key-9", "games_for_rating": 7 }""");

        var files = ReplayStartFiles.Capture(folder.Path);

        var settings = Text(files, ReplayStartFiles.Settings);
        // The key names must be gone too, not just their values.
        foreach (var secret in new[] { "adkey-123", "Zebra-Phrase-42", "IS_DEFAULT_ID", "PASSPHASE" }) Assert.DoesNotContain(secret, settings);
        Assert.Contains("keep me", settings);
        Assert.Contains("file:///x.json", settings);
        Assert.Contains("\"OPTION_SFX\": 1", settings);
        var remote = Text(files, ReplayStartFiles.RemoteValues);
        Assert.DoesNotContain("remote-key-9", remote);
        Assert.Contains("\"games_for_rating\": 7", remote);
    }

    [Fact]
    public void ASaveUnderThePlayersOwnPassPhraseTravelsUnderTheBuiltInOne()
    {
        // Capture has to find this phrase in the settings to be able to open the save below.
        PlatformServices.Settings.SetString(Profile.PASSPHASE_SETTING, "Zebra-Phrase-42");
        var profile = """{"level":4,"nCoins":77}""";
        File.WriteAllText(folder.File("save.dat"), Security.Encrypt(profile, "Zebra-Phrase-42"));

        var save = Text(ReplayStartFiles.Capture(folder.Path), ReplayStartFiles.Save);

        // Decrypting with the built-in phrase gives back the identical text, so the save can be
        // read where the player's phrase is unknown.
        Assert.Equal(profile, Security.Decrypt(save, Profile.DEFAULT_PASSPHASE));
    }

    [Fact]
    public void AReplayWritesTheFilesWhereTheGameReadsThemAndRefusesAnyOtherName()
    {
        var target = folder.File("replay");
        // The target folder does not exist yet, so Restore has to create it, along with the
        // subfolder for the catalogue.
        ReplayStartFiles.Restore(target, [new(ReplayStartFiles.PromotionCatalogue, "{\"items\":[]}"u8.ToArray()), new(ReplayStartFiles.Save, "x"u8.ToArray())]);

        Assert.Equal("{\"items\":[]}", File.ReadAllText(Path.Combine(target, "MiniXPromo", "Config.json")));
        Assert.Equal("x", File.ReadAllText(Path.Combine(target, "save.dat")));
        // Three kinds of refusal: a path that climbs out of the folder, an absolute path, and a
        // harmless-looking name that is simply not on the list.
        foreach (var name in new[] { "../outside.txt", "/etc/passwd", "notes.txt" })
        {
            var e = Assert.Throws<RecordingException>(() => ReplayStartFiles.Restore(target, [new(name, [1])]));
            Assert.Contains($"'{name}' that this game does not know", e.Message);
        }
        Assert.False(File.Exists(Path.Combine(folder.Path, "outside.txt")));
        // One byte over the limit is enough to be refused, even under a known name.
        var large = Assert.Throws<RecordingException>(() => ReplayStartFiles.Restore(target, [new(ReplayStartFiles.Save, new byte[Profile.MAX_SAVE_BYTES + 1])]));
        Assert.Contains("larger than the game reads", large.Message);
    }

    /// <summary>
    /// With no files on disk the result is an empty list, not entries with empty content.
    /// </summary>
    [Fact]
    public void AFreshDataDirectoryCarriesNothing() => Assert.Empty(ReplayStartFiles.Capture(folder.Path));
}
