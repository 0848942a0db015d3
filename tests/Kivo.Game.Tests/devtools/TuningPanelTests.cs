/*
 * Exercises the developer tuning panel in a headless world: its toggle, its option rows, the
 * rounding of the read-out, and saving and loading through the platform settings. A test builds a
 * panel with Panel() and adds rows with Add, whose callbacks append to the shared calls list. It
 * then reads the sliders, that list or the captured log. Log lines are compared exactly and in
 * order, so their wording and the order of adding are part of what is checked.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.devtools;

public sealed class TuningPanelTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly RestartableHost game = new();
    private readonly List<(string Name, float Value)> calls = new();

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so that after game.Start() Panel() builds in the host that is then
    /// current.
    /// </summary>
    private HeadlessHost host => game.Host;

    /// <summary>The panel as the battle builds it, on a canvas of its own; its toggle returned too.</summary>
    private (UITuning Panel, Toggle Toggle) Panel()
    {
        var canvas = new SceneObject(host.World, "Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var toggle = DevWidgets.Toggle(canvas.Transform, "Toggle", "Tuning", 0f, 0f, 90f, 30f, 14f);
        var panel = TuningPanelBuilder.Build(canvas, canvas.Transform, toggle, 0f, 40f, rows: 3);
        return (panel, toggle);
    }

    /// <summary>
    /// The callback stores the option's name with the value, so calls[^1] is the latest report from
    /// whichever row moved last.
    /// </summary>
    private void Add(UITuning panel, string name, float value, float min, float max) =>
        panel.AddOption(name, value, min, max, v => calls.Add((name, v)));

    private static void Press(Button button) => button.OnClick.Invoke();

    private IEnumerable<string> Info => log.Messages(LogLevel.Information);

    private static string F(float v) => v.ToString(CultureInfo.CurrentCulture);

    [Fact]
    public void APanelWithoutOptionsStartsHiddenAndLogsNothing()
    {
        var (panel, toggle) = Panel();
        host.Step();

        Assert.Empty(log.Entries);
        Assert.False(toggle.IsOn);
        Assert.False(panel.TunningPanel!.ActiveSelf);
        // Setting IsOn is enough to show or hide the panel; no frame has to run in between.
        toggle.IsOn = true;
        Assert.True(panel.TunningPanel.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(panel.TunningPanel.ActiveSelf);
    }

    [Fact]
    public void AnOptionRowShowsItsNameAndValueAndReportsMoves()
    {
        var (panel, _) = Panel();
        Add(panel, "speed", 1.5f, 0f, 3f);
        Add(panel, "cooldown", 0f, 0f, 10f); // the value the slider already has

        var speed = panel.dictUISlider["speed"];
        Assert.Equal(["speed", "cooldown"], panel.listKey);
        Assert.Equal("speed", speed.txtName!.Content);
        Assert.Equal("speed", speed.SceneObject.Name);
        Assert.Same(panel.content, speed.Transform.Parent);
        Assert.Equal(F(1.5f), speed.txtNumb!.Content);
        Assert.Equal("0", panel.dictUISlider["cooldown"].txtNumb!.Content);
        // The cooldown row was added last, yet the newest call is still the one for speed. Adding
        // speed moved its slider to 1.5 and was reported, while adding cooldown at 0 moved
        // nothing.
        Assert.Equal(("speed", 1.5f), calls[^1]);

        speed.slider!.Value = 2.25f;
        Assert.Equal(2.25f, speed.value);
        Assert.Equal(("speed", 2.25f), calls[^1]);
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(2f, "2")]
    [InlineData(1.23456f, "1.23")]
    [InlineData(0.999f, "1")]
    [InlineData(-0.25f, "-0.25")]
    public void TheReadOutShowsAtMostTwoDecimals(float value, string shown)
    {
        var (panel, _) = Panel();
        Add(panel, "x", 0.1f, -5f, 5f);
        panel.dictUISlider["x"].SetValue(value);
        // The expected text is written with a point and converted to the current culture's
        // separator, so the test also holds under a decimal comma. Rounding can drop the decimals
        // altogether: 0.999 shows as 1, not 1.00.
        Assert.Equal(shown.Replace(".", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator), panel.dictUISlider["x"].txtNumb!.Content);
    }

    [Fact]
    public void AStoredValueOutsideTheRangeIsClampedAndLoggedClamped()
    {
        // The settings key is the option name behind the prefix "tunning_", in that spelling. The
        // two stored values lie above and below the range 0 to 3 that the options get.
        PlatformServices.Settings.SetFloat("tunning_speed", 50f);
        PlatformServices.Settings.SetFloat("tunning_low", -7f);
        var (panel, _) = Panel();
        Add(panel, "speed", 1f, 0f, 3f);
        Add(panel, "low", 1f, 0f, 3f);
        Add(panel, "absent", 2f, 0f, 3f);

        panel.LoadOptions();

        // 50 is cut to 3 and -7 is raised to 0 before the line is logged. The option without a
        // stored value only gets a notice and keeps its starting value of 2.
        Assert.Equal(["Load speed = 3", "Load low = 0", "Doesn't has key absent"], Info);
        Assert.Equal(3f, panel.dictUISlider["speed"].value);
        Assert.Contains(("speed", 3f), calls);
        Assert.Equal(2f, panel.dictUISlider["absent"].value);
    }

    [Fact]
    public void SaveThenLoadRestoresTheSameValuesInTheSameOrderAcrossARestart()
    {
        var (panel, _) = Panel();
        Add(panel, "b", 1f, 0f, 10f);
        Add(panel, "a", 2f, 0f, 10f);
        Add(panel, "c", 3f, 0f, 10f);
        panel.dictUISlider["b"].SetValue(4.5f);
        Press(panel.btnSave!);
        Assert.Equal([$"Save b = {F(4.5f)}", "Save a = 2", "Save c = 3"], Info);
        // Changed after the save, so the load must bring back 2 and not 9.
        panel.dictUISlider["a"].SetValue(9f);
        host.Step(); // the settings are written at the end of the frame

        host.Dispose();
        // Drops the Save lines, so that Info holds only the Load lines when it is compared below.
        log.Clear();
        game.Start();
        var (again, _) = Panel();
        // The starting value 1 differs from the saved 4.5, 2 and 3, so the final values can only
        // come from the load.
        Add(again, "b", 1f, 0f, 10f);
        Add(again, "a", 1f, 0f, 10f);
        Add(again, "c", 1f, 0f, 10f);
        Press(again.btnLoad!);

        Assert.Equal([$"Load b = {F(4.5f)}", "Load a = 2", "Load c = 3"], Info);
        Assert.Equal([4.5f, 2f, 3f], again.listKey.Select(k => again.dictUISlider[k].value));
    }

    [Fact]
    public void ASecondOptionOfTheSameNameIsRefused()
    {
        var (panel, _) = Panel();
        Add(panel, "speed", 1f, 0f, 3f);
        // Value and range differ from the first call, so the checks below can tell that the first
        // row stayed and was not replaced.
        Add(panel, "speed", 2f, 0f, 5f);

        Assert.Equal(["Already added this key: speed"], log.Messages(LogLevel.Error));
        Assert.Single(panel.listKey);
        Assert.Equal(1, panel.content!.ChildCount);
        Assert.Equal(1f, panel.dictUISlider["speed"].value);
    }
}
