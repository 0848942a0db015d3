/*
 * Checks the popups by working them as a player would: each test opens one through the scene
 * manager, presses its buttons or the Escape key, and reads the effect from recorded events,
 * opened addresses, stored settings or the popup's own objects. Opening and closing are queued
 * actions, so Open and Closed run the headless host until the queue is idle before anything is
 * asserted. The services, preferences and scene manager are reached through static members, which
 * is why the constructor puts the test's own replacements in place before any popup opens.
 */
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.services;

/// <summary>The game's popups as the scene manager opens them from their own stages: rating prompt, exit dialog, settings.</summary>
public sealed class DialogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();
    private readonly MemoryDesignAnalytics design = new();
    private readonly LoggingUrlOpener opener = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before every one.
    /// The stages are registered on this host's world, which must happen before Open asks for a
    /// popup by its SceneID.
    /// </summary>
    public DialogTests()
    {
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.UrlOpener = opener;
        GamePlatform.DesignAnalytics = design;
        PopupStages.Register(host.World);
    }

    /// <summary>
    /// The folder goes last because it is the data directory the host has been running on.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    private SceneManager Manager => SceneManager.Instance;

    /// <summary>
    /// Waits for three things at once: no running action, an empty queue and a T on top. Checking
    /// the type alone could return while the opening is still in progress. The limit of 120 turns a
    /// popup that never comes into a failure naming its id, and the cast relies on that assertion.
    /// </summary>
    private T Open<T>(SceneID id) where T : Popup
    {
        Manager.OpenPopup(id, null);
        Assert.True(host.RunUntil(() => Manager.CurrentAction is null && Manager.QueuedActionCount == 0 && Top is T, 120), $"{id} never opened");
        return (T)Top!;
    }

    /// <summary>
    /// The last visible popup counts as the top one, and null means that none is visible.
    /// </summary>
    private Popup? Top => Manager.VisiblePopups.Count > 0 ? Manager.VisiblePopups[^1] : null;

    /// <summary>
    /// Advances the host, so it is a step of the test and not just a query. It gives true only when
    /// no popup at all is left, and false when the limit runs out.
    /// </summary>
    private bool Closed() => host.RunUntil(() => Manager.CurrentAction is null && Manager.QueuedActionCount == 0 && Top is null, 120);

    /// <summary>
    /// Inactive buttons are searched too, because a popup hides some of them depending on its
    /// state. Single throws when a name is missing or occurs twice, so button names must stay
    /// unique within a popup.
    /// </summary>
    private static Button ButtonNamed(Popup popup, string name) =>
        popup.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// The cases 3 and 4 stand on either side of the border: three stars log the event and open
    /// nothing, four log it and open the store page as well.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void ARatingIsLoggedHighOnesOpenTheStoreAndThePromptThanksThenClosesASecondLater(int stars, bool opensStore)
    {
        var rate = Open<UIRate>(SceneID.Rate);
        ButtonNamed(rate, $"Star{stars}").Press();

        // Comparing the whole list also catches an event that is logged twice.
        Assert.Equal([$"rate_select_{stars}"], design.Events);
        Assert.Equal(opensStore ? ["https://play.google.com/store/apps/details?id=" + UIRate.APP_ID] : [], opener.Opened);
        Assert.True(rate.thankButton!.ActiveSelf);
        Assert.All(rate.buttons, b => Assert.False(b.ActiveSelf));

        // At 0.9 seconds the thanks must still be showing; Closed then runs the host past the full
        // second.
        host.RunSeconds(0.9f);
        Assert.Same(rate, Top);
        Assert.True(Closed());
        Assert.False(Statistics.Instance.RatingRequestShown);
    }

    [Fact]
    public void ReopeningThePromptShowsTheRatingButtonsAgainAndAnEarlyCloseIsNotRepeatedByTheTimer()
    {
        var rate = Open<UIRate>(SceneID.Rate);
        rate.Rate(2);
        // Closes the prompt by hand before its second is over, which leaves the timer of that
        // showing as the thing to test.
        ButtonNamed(rate, "Thanks").Press();
        Assert.True(Closed());

        // The one-second close of the first showing must not close what is up by then.
        var exit = Open<UIExit>(SceneID.Exit);
        // 1.2 seconds goes beyond the second counted from Rate(2), so a leftover close would have
        // struck the exit dialog by now.
        host.RunSeconds(1.2f);
        Assert.Same(exit, Top);
        exit.Back();
        Assert.True(Closed());

        // The same instance comes back, still marked by the earlier rating, so opening has to hide
        // the thanks and show the stars again.
        Assert.Same(rate, Open<UIRate>(SceneID.Rate));
        Assert.False(rate.thankButton!.ActiveSelf);
        Assert.All(rate.buttons, b => Assert.True(b.ActiveSelf));
        host.Input.Press(Kivo.Engine.Input.Key.Escape);
        Assert.True(Closed());
    }

    /// <summary>
    /// The first host ends in a slash, yet the expected address has only one slash before "store".
    /// A null expectation means that nothing may be opened and exactly one error must name the
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.org/", "https://store.example.org/store/apps/details?id=" + UIRate.APP_ID)]
    [InlineData("file:///etc", null)]
    [InlineData("not an address", null)]
    public void TheStoreHostIsASettingAndABadOneIsReportedInsteadOfOpened(string host_, string? opened)
    {
        PlatformServices.Settings.SetString(UIRate.STORE_HOST_SETTING, host_);
        Open<UIRate>(SceneID.Rate).Rate(5);
        Assert.Equal(opened is null ? [] : [opened], opener.Opened);
        Assert.Equal(opened is null ? 1 : 0, log.Messages(LogLevel.Error).Count(m => m.Contains(UIRate.STORE_HOST_SETTING)));
        // The rating is logged even when the store address is refused.
        Assert.Equal(["rate_select_5"], design.Events);
    }

    [Fact]
    public void TheExitDialogsBackKeyAndStayButtonCloseItAndItsQuitButtonQuits()
    {
        var exit = Open<UIExit>(SceneID.Exit);
        host.Input.Press(Kivo.Engine.Input.Key.Escape);
        Assert.True(Closed());
        Assert.False(host.World.QuitRequested);

        ButtonNamed(Open<UIExit>(SceneID.Exit), "Stay").Press();
        Assert.True(Closed());
        Assert.False(host.World.QuitRequested);

        ButtonNamed(Open<UIExit>(SceneID.Exit), "Quit").Press();
        Assert.True(host.World.QuitRequested);
        // Quitting only raises the request: the dialog is still on top, and it is the instance
        // from the first opening, used for the third time.
        Assert.Same(exit, Top);
    }

    [Fact]
    public void TheBattlesBackKeyOpensTheExitDialogButNotBehindAnAdvert()
    {
        var screen = new SceneObject(host.World, "Battle").AddComponent<BattleScreen>();
        GamePause.Hold(GamePause.ADVERT);
        screen.OnBackButtonPressed();
        // Gives a wrongly queued dialog a few steps to appear before its absence is asserted.
        host.Step(3);
        Assert.Null(Top);
        GamePause.Release(GamePause.ADVERT);
        screen.OnBackButtonPressed();
        Assert.True(host.RunUntil(() => Top is UIExit, 60));
        // Two presses were made but one is counted, so a press during the advert must not reach
        // the counter.
        Assert.Equal(1, screen.BackPresses);
    }

    [Fact]
    public void SettingsSwitchesShowTheStoredValuesStoreEachChangeAndMusicFollowsAtOnce()
    {
        var backend = new Kivo.Game.Tests.presentation.RecordingAudioBackend();
        AudioOutput.Backend = backend;
        // The clip is registered under the audio folder prefix, while GameMusic.Play is given the
        // bare name.
        PlatformServices.Resources.Register(SoundManager.AUDIO_FOLDER + "tune", AudioClip.FromPcm("tune", new float[2000], 1, 1000));
        Preference.Instance.MusicOn = true;
        GameMusic.Play("tune");
        Preference.Instance.VibrationOn = false;

        var settings = Open<SettingsPopup>(SceneID.Settings);
        var switches = settings.GetComponentsInChildren<CustomToggle>(includeInactive: true);
        // The array runs in row order: sound effects, music, vibration. The indexes 0, 1 and 2
        // below depend on it.
        Assert.Equal([true, true, false], switches.Select(s => s.on!.ActiveSelf));
        Assert.Equal(["Sound effects", "Music", "Vibration", "Shadows", "Interface size"], SettingsRows.All().Select(r => r.Label));

        Press(switches[1]);
        Assert.False(Preference.Instance.MusicOn);
        // The fallback of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, PlatformServices.Settings.GetInt(Preference.OPTION_MUSIC, -1));
        // Checks both the manager's own view and what the backend is really sounding, since one
        // could change without the other.
        Assert.Equal((false, false), (SoundManager.Instance.MusicPlaying, backend.Sounding("tune")));
        Press(switches[1]);
        Assert.Equal((true, true), (SoundManager.Instance.MusicPlaying, backend.Sounding("tune")));

        Press(switches[0]);
        Press(switches[2]);
        Assert.Equal((false, true), (Preference.Instance.SfxOn, Preference.Instance.VibrationOn));
        Assert.Equal([false, true, true], switches.Select(s => s.on!.ActiveSelf));
        Assert.Equal(switches.Select(s => !s.on!.ActiveSelf), switches.Select(s => s.off!.ActiveSelf));

        ButtonNamed(settings, "Done").Press();
        Assert.True(Closed());
        // Changed elsewhere while closed: the next opening shows it.
        Preference.Instance.SfxOn = true;
        Open<SettingsPopup>(SceneID.Settings);
        // The switches were collected before the popup closed, so this relies on the reopened
        // popup keeping the same components and refreshing them.
        Assert.True(switches[0].on!.ActiveSelf);
    }

    [Fact]
    public void TheShadowsRowShowsTheStoredChoiceAndStepsThroughSharpSoftAndOff()
    {
        var backdrop = MenuBackdrop.Create(host.World, Engine.Rendering.Color.Black, Engine.Rendering.Color.White);
        backdrop.EndBoot();
        var settings = Open<SettingsPopup>(SceneID.Settings);
        // The popup stands on the menu backdrop while it is shown.
        Assert.True(backdrop.camera!.Enabled);
        Assert.True(backdrop.TargetAlpha > 0f);
        var choice = ButtonNamed(settings, "Choice");
        var caption = choice.GetComponentInChildren<Text>()!;
        Assert.Equal("Sharp", caption.Content);
        // The presses go round a ring: Depth (\"Sharp\"), Colour (\"Soft\"), Off, then Depth
        // again. The caption and the setting must change together on each press.
        choice.Press();
        Assert.Equal((ShadowVariant.Colour, "Soft"), (ShadowSettings.Variant, caption.Content));
        choice.Press();
        Assert.Equal((ShadowVariant.Off, "Off"), (ShadowSettings.Variant, caption.Content));
        Assert.Equal((int)ShadowVariant.Off, PlatformServices.Settings.GetInt(ShadowSettings.OPTION_SHADOWS));
        choice.Press();
        Assert.Equal(ShadowVariant.Depth, ShadowSettings.Variant);
        ButtonNamed(settings, "Done").Press();
        Assert.True(Closed());
        // The camera is checked only after a further second, not at the moment the popup has
        // closed.
        host.RunSeconds(1f);
        Assert.False(backdrop.camera.Enabled);
    }

    [Fact]
    public void TheInterfaceSizeRowStepsThrough100125And150PercentStoresItAndResizesTheCanvases()
    {
        var settings = Open<SettingsPopup>(SceneID.Settings);
        var choice = ButtonNamed(settings, "InterfaceSize");
        var caption = choice.GetComponentInChildren<Text>()!;
        // The scale is the percentage divided by 100, so 125 gives 1.25, and the press after 150
        // wraps round to 100.
        Assert.Equal(("100 %", 1f), (caption.Content, Canvas.UiScale));
        choice.Press();
        Assert.Equal(("125 %", 1.25f, 125), (caption.Content, Canvas.UiScale, PlatformServices.Settings.GetInt(UiScaleSettings.OPTION_UI_SCALE)));
        choice.Press();
        Assert.Equal(("150 %", 1.5f), (caption.Content, Canvas.UiScale));
        choice.Press();
        Assert.Equal(("100 %", 1f), (caption.Content, Canvas.UiScale));
        // A value the game never stores reads as the default.
        PlatformServices.Settings.SetInt(UiScaleSettings.OPTION_UI_SCALE, 137);
        // Writing the setting directly goes past the row, so Apply is called to make the canvases
        // read it. 137 is not among the three steps and must come out as 100.
        UiScaleSettings.Apply();
        Assert.Equal((100, 1f), (UiScaleSettings.Percent, Canvas.UiScale));
    }

    /// <summary>
    /// The toggle is worked through the Button on its own scene object, the way a tap would reach
    /// it.
    /// </summary>
    private static void Press(CustomToggle toggle) => toggle.GetComponent<Button>()!.Press();

    [Fact]
    public void AChoiceRowMovesRoundItsOptionsAndRowsRefuseBadDefinitions()
    {
        var picked = 1;
        var row = new ChoiceRow("Shadows", ["Off", "Soft", "Sharp"], () => picked, i => picked = i);
        var obj = new SceneObject(host.World, "Row");
        obj.AddComponent<RectTransform>();
        var show = row.BuildControl(host.World, obj.Transform, new(150f, 50f), default);
        // BuildControl returns an action that brings the control in line with the current value;
        // it is run once here before the caption is read.
        show();
        var caption = obj.GetComponentInChildren<Text>()!;
        Assert.Equal("Soft", caption.Content);
        var button = obj.GetComponentInChildren<Button>()!;
        // With three options and index 1 picked, the first press gives 2 and the second wraps to
        // 0, \"Off\".
        button.Press();
        button.Press();
        Assert.Equal((0, "Off"), (picked, caption.Content));

        // Both rows must refuse in the constructor. Assert.Throws wants exactly ArgumentException,
        // so a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => new ChoiceRow("Empty", [], () => 0, _ => { }));
        Assert.Throws<ArgumentException>(() => new SwitchRow(" ", () => true, _ => { }));
    }
}
