using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The app store's web host (scheme and host), a setting so a build can point at another store,
/// and the details-page address of a game on it.
/// </summary>
public static class StoreAddress
{
    public const string HOST_SETTING = "store_web_host";
    public const string DEFAULT_HOST = "https://play.google.com";
    public const string DETAILS_PATH = "/store/apps/details?id=";

    /// <summary>The setting as it is written, without surrounding blanks or a trailing '/'; not checked.</summary>
    public static string SettingValue => PlatformServices.Settings.GetString(HOST_SETTING, DEFAULT_HOST).Trim().TrimEnd('/');

    /// <summary>The setting when it is an http or https address, else the default (a bad value is logged).</summary>
    public static string Host
    {
        get
        {
            var host = SettingValue;
            if (WebAddress.IsWebAddress(host)) return host;
            Log.Warning($"Setting \"{HOST_SETTING}\" holds '{host}', which is not an http or https address; using {DEFAULT_HOST}");
            return DEFAULT_HOST;
        }
    }

    /// <summary>The details page of <paramref name="packageName"/> on the store at <paramref name="host"/>.</summary>
    public static string DetailsPage(string host, string packageName) => host + DETAILS_PATH + Uri.EscapeDataString(packageName);
}
