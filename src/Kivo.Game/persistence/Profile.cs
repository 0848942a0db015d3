using System.Globalization;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The player's profile (coins, keys, level, play count, first start), kept in one encrypted file
/// in the data directory. Loaded once at creation; written whole, in the frame after any change.
/// An unreadable file gives a fresh profile, and is set aside (never overwritten) before the fresh
/// one is first written, so a player or maintainer can still recover it.
/// </summary>
public sealed class Profile : Singleton<Profile>
{
    /// <summary>Setting that holds the save file's pass phrase; files written with one value open only with it.</summary>
    public const string PASSPHASE_SETTING = "PASSPHASE";

    /// <summary>The pass phrase existing save files were written with.</summary>
    public const string DEFAULT_PASSPHASE = "Qorv5860";

    public const string SAVE_FILE = "/save.dat";

    public string[] skinDatas = ["skin1", "skin2", "skin3", "skin4"];
    public UserData? data;
    private bool vip;
    private bool modifed;
    private bool unreadableFileOnDisk;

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
    /// The first start, read from its text: in the current culture (the form it is written in),
    /// else the invariant culture, else the round-trip form, else now.
    /// </summary>
    public DateTime FirstOpenTime
    {
        get
        {
            var text = data?.firstTime;
            if (string.IsNullOrEmpty(text)) return DateTime.Now;
            return ParseFirstTime(text) ?? DateTime.Now;
        }
    }

    public void RequestSave() => modifed = true;

    protected override void OnCreated()
    {
        LoadLocal();
        World.GetSystem<ProfileShutdownSave>().Profile = this;
    }

    protected override void OnFrame() => SaveIfDue();

    internal void SaveIfDue()
    {
        if (!modifed) return;
        modifed = false;
        SaveLocal();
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
        var path = SAVE_FILE;
        var exists = false;
        try
        {
            path = SavePath;
            // A save cut off by a crash leaves its temporary file; the real file is untouched.
            AtomicFile.RemoveLeftovers(path, TimeSpan.FromMinutes(1));
            exists = File.Exists(path);
            if (exists) data = JsonRecords.FromJson<UserData>(Security.Decrypt(File.ReadAllText(path), PASSPHASE));
            if (exists && data is null) throw new InvalidDataException("the profile record is empty");
        }
        catch (Exception e)
        {
            // Any failure (reading, Base64, cipher, JSON) means the same: start fresh, keep the file.
            data = null;
            unreadableFileOnDisk = exists;
            Log.Warning($"Save file '{path}' is unreadable ({e.GetType().Name}: {e.Message}); starting a fresh profile. The old file is set aside before the new one is written.");
        }
        if (data is null)
        {
            data = new UserData { firstTime = FormatFirstTime(DateTime.Now) };
            modifed = true;
        }
        if (data.level < 0) data.level = 0;
    }

    internal void SaveLocal()
    {
        if (data is null) return;
        var path = SAVE_FILE;
        try
        {
            path = SavePath;
            if (unreadableFileOnDisk)
            {
                if (File.Exists(path))
                {
                    var aside = AtomicFile.SetAside(path, DateTime.UtcNow);
                    Log.Warning($"Moved the unreadable save file '{path}' to '{aside}' before writing the fresh profile");
                }
                unreadableFileOnDisk = false;
            }
            AtomicFile.WriteAllText(path, Security.Encrypt(JsonRecords.ToJson(data), PASSPHASE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The profile stays in memory; the next change writes it again.
            Log.Error($"Could not write the save file '{path}': {e.Message}");
        }
    }
}
