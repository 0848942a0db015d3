using System.Text;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Platform;

/// <summary>
/// The data files a recording carries so that its replay starts where the recorded run started:
/// the save (as it is on disk: its cipher's pass phrase is built into every copy of the game, so
/// the file tells nothing more than the player's disk does; one under a pass phrase of the
/// player's setting is carried under the built-in one), the settings and the cached remote
/// values without their secrets (<see cref="ReportSecrets"/>: recordings travel in problem
/// reports), and the cached promotion catalogue. A replay writes them back under the same names
/// into its own fresh data directory; any other name in a recording is refused.
/// </summary>
public static class ReplayStartFiles
{
    public const string Save = "save.dat";
    public const string Settings = JsonFileSettingsStore.DefaultFileName;
    public const string RemoteValues = HttpRemoteConfigService.CACHE_FILE;
    public const string PromotionCatalogue = "MiniXPromo/" + MiniXPromoManager.MINI_XPROMO_CONFIG_FILE;

    private static readonly (string Name, long MaxBytes, bool Json)[] Known =
    [
        (Save, Profile.MAX_SAVE_BYTES, false),
        (Settings, JsonFileSettingsStore.MaxFileBytes, true),
        (RemoteValues, HttpRemoteConfigService.MAX_BYTES, true),
        (PromotionCatalogue, MiniXPromoManager.MAX_CONFIG_BYTES, false),
    ];

    /// <summary>The files there are now; one that cannot be read is left out with a warning (the run will not read it either).</summary>
    public static IReadOnlyList<RecordedFile> Capture(string dataDirectory)
    {
        var files = new List<RecordedFile>();
        var secrets = ReportSecrets.ValuesInUse();
        foreach (var (name, maxBytes, json) in Known)
        {
            var path = PathOf(dataDirectory, name);
            try
            {
                if (!PlatformServices.Files.FileExists(path)) continue;
                var bytes = json
                    ? Encoding.UTF8.GetBytes(ReportSecrets.WithoutSecrets(PlatformServices.Files.ReadAllText(path, maxBytes), secrets))
                    : PlatformServices.Files.ReadAllBytes(path, maxBytes);
                if (name == Save) bytes = UnderBuiltInPhrase(bytes);
                files.Add(new RecordedFile(name, bytes));
            }
            catch (Exception e) when (FileProblem.IsAccessFailure(e) || e is FileTooLargeException)
            {
                Log.Warning($"The session recording leaves out '{path}': {(e is FileTooLargeException ? e.Message : FileProblem.Describe(e))}");
            }
        }
        return files;
    }

    /// <summary>Writes the files into a fresh data directory; a name that is not one of the known ones is refused.</summary>
    public static void Restore(string dataDirectory, IReadOnlyList<RecordedFile> files)
    {
        foreach (var file in files)
        {
            var known = Array.FindIndex(Known, k => k.Name == file.Name);
            if (known < 0) throw new RecordingException($"the recording carries a start file '{file.Name}' that this game does not know");
            if (file.Content.Length > Known[known].MaxBytes) throw new RecordingException($"the recording's start file '{file.Name}' is larger than the game reads");
            var path = PathOf(dataDirectory, file.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Content);
        }
    }

    // A save under a pass phrase of the player's own setting (a secret, left out of the
    // recording's settings) is carried under the built-in phrase the replay will use. One that
    // does not open is carried as it is: the replay then finds it damaged, as the run did.
    private static byte[] UnderBuiltInPhrase(byte[] save)
    {
        var phrase = Profile.PASSPHASE;
        if (phrase == Profile.DEFAULT_PASSPHASE) return save;
        try
        {
            var plain = Security.Decrypt(Encoding.UTF8.GetString(save), phrase);
            return Encoding.UTF8.GetBytes(Security.Encrypt(plain, Profile.DEFAULT_PASSPHASE));
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or DecoderFallbackException)
        {
            return save;
        }
    }

    // Names are the game's own constants, never taken from a file as a path.
    private static string PathOf(string dataDirectory, string name) => Path.Combine([dataDirectory, .. name.Split('/')]);
}
