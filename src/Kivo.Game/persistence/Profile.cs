using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The player's profile (coins, keys, level, play count, first start), kept in one encrypted file
/// in the data directory. Loaded once at creation; written whole, in the frame after any change.
/// A file proved damaged gives a fresh profile, and is set aside (never overwritten) before the
/// fresh one is first written, so a player or maintainer can still recover it. A file that cannot
/// be read at all is left untouched and nothing is saved in that run. A failed write keeps the
/// profile in memory, is retried after growing pauses and is reported in <see cref="SaveProblem"/>.
/// </summary>
public sealed class Profile : Singleton<Profile>
{
    /// <summary>Setting that holds the save file's pass phrase; files written with one value open only with it.</summary>
    public const string PASSPHASE_SETTING = "PASSPHASE";

    /// <summary>The pass phrase existing save files were written with.</summary>
    public const string DEFAULT_PASSPHASE = "Qorv5860";

    public const string SAVE_FILE = "/save.dat";

    /// <summary>A save is a few hundred bytes; a longer file is damaged and is set aside unread.</summary>
    public const long MAX_SAVE_BYTES = 1024 * 1024;

    /// <summary>Pause before the first retry of a failed write; it doubles with each failure up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 1;

    public const double MaxRetrySeconds = 30;

    public string[] skinDatas = ["skin1", "skin2", "skin3", "skin4"];
    public UserData? data;
    private bool vip;
    private bool modifed;
    private bool damagedFileOnDisk;
    // The file on disk read, but with fields that fell back: set aside as it was, kept the rest.
    private bool mendedFields;
    private bool savesRefused;
    private string? saveProblem;
    private string saveReason = "";
    private string saveAdvice = "";
    private int saveFailures;
    private double retryDelay;
    private double nextAttempt;

    /// <summary>The record that is saved: exactly these fields, in this order.</summary>
    public sealed class UserData
    {
        public int nCoins;
        public int level;
        public int playCount;
        public int keyCount;
        public string? firstTime;

        public UserData() => level = 1;
    }

    /// <summary>The save file's pass phrase: the setting if present, else the built-in default.</summary>
    public static string PASSPHASE => PlatformServices.Settings.GetString(PASSPHASE_SETTING, DEFAULT_PASSPHASE);

    /// <summary>The data directory followed by "/save.dat".</summary>
    public static string SavePath => PlatformServices.DataDirectory + SAVE_FILE;

    public int CoinAmount
    {
        get => data?.nCoins ?? 0;
        set
        {
            if (data is null) return;
            data.nCoins = value;
            modifed = true;
        }
    }

    public int KeyAmount
    {
        get => data?.keyCount ?? 0;
        set
        {
            if (data is null) return;
            data.keyCount = value;
            modifed = true;
        }
    }

    public int Level
    {
        get => data?.level ?? 0;
        set
        {
            if (data is null) return;
            data.level = value;
            modifed = true;
        }
    }

    public int PlayCount
    {
        get => data?.playCount ?? 0;
        set
        {
            if (data is null) return;
            data.playCount = value;
            modifed = true;
        }
    }

    /// <summary>In memory only; never saved and never causes a save.</summary>
    public bool VIP
    {
        get => vip;
        set
        {
            if (vip != value) vip = value;
        }
    }

    /// <summary>A save is due at the next frame.</summary>
    public bool SavePending => modifed;

    /// <summary>
    /// Why progress cannot be saved now, in plain words with what to do (the HUD shows it after
    /// "Progress cannot be saved: "); null while saving works.
    /// </summary>
    public string? SaveProblem => saveProblem;

    /// <summary>Saves that did not reach the disk in this run: failed writes, and changes not written because the file could not be read.</summary>
    public int SaveFailures => saveFailures;

    /// <summary>
    /// The first start, read from its text: in the current culture (the form it is written in),
    /// else the invariant culture, else the round-trip form, else now.
    /// </summary>
    public DateTime FirstOpenTime
    {
        get
        {
            var text = data?.firstTime;
            if (string.IsNullOrEmpty(text)) return WallClock;
            return ParseFirstTime(text) ?? WallClock;
        }
    }

    public void RequestSave() => modifed = true;

    protected override void OnCreated()
    {
        LoadLocal();
        World.GetSystem<ProfileShutdownSave>().Profile = this;
    }

    protected override void OnFrame() => SaveIfDue();

    /// <summary>
    /// Writes a due save. After a failed write the next try waits out a growing pause (the change
    /// stays due meanwhile); <paramref name="final"/> (at shutdown) tries at once.
    /// </summary>
    internal void SaveIfDue(bool final = false)
    {
        if (!modifed) return;
        if (savesRefused)
        {
            modifed = false;
            saveFailures++;
            return;
        }
        if (!final && Now < nextAttempt) return;
        modifed = false;
        if (SaveLocal()) return;
        modifed = true;
        if (final) FinalSaveFailed();
    }

    internal static DateTime? ParseFirstTime(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var local)) return local;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var invariant)) return invariant;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var roundTrip))
            return roundTrip.Kind == DateTimeKind.Utc ? roundTrip.ToLocalTime() : roundTrip;
        return null;
    }

    /// <summary>The general date and time form of the current culture, as the file has always held.</summary>
    internal static string FormatFirstTime(DateTime time) => time.ToString(CultureInfo.CurrentCulture);

    internal void LoadLocal()
    {
        data = null;
        string path;
        try
        {
            path = SavePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse($"the data directory cannot be used ({FileProblem.Describe(e)}). Start the game with --data-dir DIR on a folder it can write.");
            path = "";
        }
        List<string> fellBack = [], missing = [];
        try
        {
            if (!savesRefused) (data, fellBack, missing) = ReadSave(path, WallClock);
        }
        catch (Exception e) when (IsDamage(e))
        {
            // Read and proved damaged: set aside before the fresh profile is first written.
            damagedFileOnDisk = true;
            Log.Warning($"Save file '{path}' is unreadable ({e.GetType().Name}: {e.Message}); starting a fresh profile. The old file is set aside before the new one is written.");
        }
        catch (Exception e)
        {
            // Not proved damaged, only not readable now (permission, input/output error, a folder
            // in its place): the file may hold the player's progress, so nothing is written over it.
            var reason = e is IOException or UnauthorizedAccessException ? FileProblem.Describe(e) : $"{e.GetType().Name}: {e.Message}";
            // A reason that names the file already ("'…/save.dat' is a named pipe …") is said as it is.
            var what = reason.Contains(path, StringComparison.Ordinal) ? reason : $"'{path}' could not be read ({reason})";
            Refuse($"{what}. It is left untouched; fix it and restart the game.");
        }
        if (data is null)
        {
            data = new UserData { firstTime = FormatFirstTime(WallClock) };
            modifed = true;
            return;
        }
        foreach (var line in missing) Log.Warning($"Save file '{path}': {line}");
        if (missing.Count > 0) modifed = true;
        if (fellBack.Count > 0)
        {
            // The fields that read well are kept; the file as it was is set aside once, before
            // the mended profile is first written.
            foreach (var line in fellBack) Log.Warning($"Save file '{path}': {line}");
            damagedFileOnDisk = true;
            mendedFields = true;
            modifed = true;
        }
        if (BringIntoRange(data, path)) modifed = true;
    }

    private void Refuse(string problem)
    {
        savesRefused = true;
        saveProblem = problem;
        Log.Error($"Progress cannot be saved: {problem} This run plays on a fresh profile that is not saved.");
    }

    // No record when there is no file; throws for a file that cannot be read or holds no record.
    // Fields that do not read well fall back one by one, listed in the second value.
    private static (UserData? Data, List<string> FellBack, List<string> Missing) ReadSave(string path, DateTime now)
    {
        var files = PlatformServices.Files;
        // A save cut off by a crash leaves its temporary file; the real file is untouched.
        AtomicFile.RemoveLeftovers(path, TimeSpan.FromMinutes(1));
        // A folder, a named pipe or a device in its place is refused by the read, unopened.
        if (files.KindOf(path) == FileKind.Missing) return (null, [], []);
        var text = files.ReadAllText(path, MAX_SAVE_BYTES);
        return SavedProfileReader.Read(Security.Decrypt(text, PASSPHASE), now);
    }

    /// <summary>What proves a file's content damaged, as opposed to a failure to read it.</summary>
    private static bool IsDamage(Exception e) =>
        e is FormatException or CryptographicException or JsonException or InvalidDataException or FileTooLargeException or DecoderFallbackException;

    // Counters cannot be negative and levels start at 1; a file saying otherwise is mended, with a warning.
    private static bool BringIntoRange(UserData d, string path)
    {
        var changed = false;
        void AtLeast(string field, ref int value, int min)
        {
            if (value >= min) return;
            Log.Warning($"Save file '{path}': {field} was {value}, below {min}; set to {min}");
            value = min;
            changed = true;
        }
        AtLeast(nameof(UserData.nCoins), ref d.nCoins, 0);
        AtLeast(nameof(UserData.level), ref d.level, 1);
        AtLeast(nameof(UserData.playCount), ref d.playCount, 0);
        AtLeast(nameof(UserData.keyCount), ref d.keyCount, 0);
        return changed;
    }

    /// <summary>Writes the profile; false (with the notice, the count and the next try set) when it could not.</summary>
    internal bool SaveLocal()
    {
        if (data is null) return true;
        if (savesRefused) return false;
        var path = SAVE_FILE;
        try
        {
            path = SavePath;
            if (damagedFileOnDisk)
            {
                if (PlatformServices.Files.FileExists(path))
                {
                    var aside = AtomicFile.SetAside(path, DateTime.UtcNow);
                    Log.Warning(mendedFields
                        ? $"Moved the save file '{path}', some of whose fields could not be read, to '{aside}' before writing the mended profile"
                        : $"Moved the unreadable save file '{path}' to '{aside}' before writing the fresh profile");
                }
                damagedFileOnDisk = false;
                mendedFields = false;
            }
            AtomicFile.WriteAllText(path, Security.Encrypt(JsonRecords.ToJson(data), PASSPHASE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteFailed(path, e);
            return false;
        }
        if (saveProblem is not null) Log.Info($"Progress saved again to '{path}'");
        saveProblem = null;
        retryDelay = 0;
        nextAttempt = 0;
        return true;
    }

    private void WriteFailed(string path, Exception e)
    {
        saveFailures++;
        retryDelay = retryDelay <= 0 ? FirstRetrySeconds : Math.Min(retryDelay * 2, MaxRetrySeconds);
        nextAttempt = Now + retryDelay;
        var what = FileProblem.Describe(e);
        if (!what.Contains(path, StringComparison.Ordinal)) what += $" ({path})";
        var advice = e switch
        {
            UnauthorizedAccessException => "Check that the data folder can be written;",
            _ when what.StartsWith("no space", StringComparison.Ordinal) => "Free some disk space;",
            _ when PlatformServices.Files.DirectoryExists(path) => "Move that folder away;",
            _ => "",
        };
        var problem = $"{what}. {advice}{(advice.Length > 0 ? " saving" : "Saving")} is retried.";
        // Said once per reason, not at every retry.
        if (problem != saveProblem) Log.Error($"Could not write the save file '{path}': {e.Message}. The progress is kept in memory; saving is retried with growing pauses (next in {retryDelay:0} s).");
        saveProblem = problem;
        saveAdvice = advice.TrimEnd(';');
        saveReason = what;
    }

    // At the end of the run nothing retries any more: say what was lost and what to do.
    private void FinalSaveFailed()
    {
        var advice = saveAdvice.Length > 0 ? $" {saveAdvice} before the next start." : "";
        saveProblem = $"{saveReason}. The last changes of this run were not saved.{advice}";
        Log.Error($"The last progress of this run could not be saved: {saveProblem}");
    }

    private double Now => World?.Clock.RealTime ?? 0;

    // The run's wall clock (a replay reads the recorded one), local time.
    private DateTime WallClock => World?.Outside.Now ?? Kivo.Engine.Core.Outside.CurrentNow;
}
