using System.Collections;
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;

namespace Kivo;

/// <summary>
/// The rating prompt. A rating is reported to analytics; 4 and 5 also open the game's page in
/// the app store. A thank-you button then takes the rating buttons' place and the popup closes
/// itself a second later. Every opening starts with the rating buttons again. Whether the prompt
/// was ever shown is the caller's to record.
/// </summary>
public sealed class UIRate : Popup
{
    /// <summary>The application identifier (the package name the store knows the game by).</summary>
    public const string APP_ID = "com.kivo.battle";

    /// <summary>Setting holding the store's scheme and host, in front of <see cref="STORE_PATH"/>.</summary>
    public const string STORE_HOST_SETTING = Kivo.StoreAddress.HOST_SETTING;

    public const string DEFAULT_STORE_HOST = Kivo.StoreAddress.DEFAULT_HOST;

    public const string STORE_PATH = Kivo.StoreAddress.DETAILS_PATH;

    public const string RATE_EVENT_FORMAT = "rate_select_{0}";

    /// <summary>Shown after a rating; closes the popup when pressed.</summary>
    [Wired]
    public SceneObject? thankButton;

    /// <summary>The rating buttons; the first three entries are shown and hidden together.</summary>
    [Wired]
    public SceneObject[] buttons = [];

    // One close per showing: a later one (the timer after the thank-you button) would close
    // whatever popup is on top by then.
    private bool closeAsked;

    /// <summary>
    /// The store page of the game: the store's host from the settings as written (checked when
    /// opened, so a bad one is reported rather than replaced), the fixed path, the identifier.
    /// </summary>
    public static string StoreAddress => Kivo.StoreAddress.DetailsPage(Kivo.StoreAddress.SettingValue, APP_ID);

    protected override void OnEnabled()
    {
        closeAsked = false;
        thankButton?.SetActive(false);
        ShowRatingButtons(true);
    }

    public void Rate(int count)
    {
        Analytics.Instance.LogEvent(string.Format(CultureInfo.InvariantCulture, RATE_EVENT_FORMAT, count));
        if (count > 3) OpenStore();
        thankButton?.SetActive(true);
        ShowRatingButtons(false);
        StartSequence(CloseAfterASecond());
    }

    public void Close() => AskClose();

    public override void OnBackButtonPressed() => AskClose();

    private IEnumerator CloseAfterASecond()
    {
        // Real seconds: the prompt holds the game's pause while it is up.
        yield return Wait.RealSeconds(1f);
        AskClose();
    }

    private void AskClose()
    {
        if (closeAsked) return;
        closeAsked = true;
        SceneManager.Instance.ClosePopup();
    }

    private void ShowRatingButtons(bool shown)
    {
        for (var i = 0; i < 3 && i < buttons.Length; i++) buttons[i]?.SetActive(shown);
    }

    // The host comes from the settings file, so it is checked before anything is opened; a bad
    // one is reported and the rating still counts.
    private static void OpenStore()
    {
        var address = StoreAddress;
        try
        {
            PlatformServices.UrlOpener.Open(address);
        }
        catch (ArgumentException e)
        {
            Log.Error($"The store page '{address}' was not opened: {e.Message} (setting \"{STORE_HOST_SETTING}\")");
        }
    }
}
