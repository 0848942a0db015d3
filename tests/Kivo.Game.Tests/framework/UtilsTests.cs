using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.framework;

public sealed class UtilsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the data directory
    /// is pointed at the test's own folder.
    /// </summary>
    public UtilsTests() => PlatformServices.DataDirectory = folder.Path;

    public void Dispose()
    {
        // The host goes first, while its data folder still exists.
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Plays both the native class and the object it creates: CallStatic returns this, so the
    /// creation and the later calls land in one list, in order. Static calls are logged by name
    /// only, instance calls with their arguments.
    /// </summary>
    private sealed class RecordingLibrary : INativeClass, INativeObject
    {
        public readonly List<string> Calls = new();

        public object? CallStatic(string method, params object?[] args)
        {
            Calls.Add(method);
            return this;
        }

        public object? Call(string method, params object?[] args)
        {
            Calls.Add($"{method}({string.Join(",", args)})");
            return null;
        }
    }

    [Fact]
    public void VibrationGoesThroughTheLibraryOnlyWhileTheSwitchIsOn()
    {
        var library = new RecordingLibrary();
        NativeBridge.RegisterClass(NativeBridge.UTILS_CLASS, library);
        var utils = Utils.Instance;
        utils.VibrateLight();
        utils.VibrateHeavy();
        // A light vibration is 20 at strength 40, a heavy one 80 at strength 255, and the creation
        // call comes before both.
        Assert.Equal(["createInstance", "Vibrate(20,40)", "Vibrate(80,255)"], library.Calls);

        Preference.Instance.VibrationOn = false;
        utils.VibrateLight();
        utils.VibrateHeavy();
        utils.Vibrate(500, 100);
        // Still the three calls from above: the switch also silences a vibration with explicit
        // values.
        Assert.Equal(3, library.Calls.Count);

        // The overload without arguments takes another path: it ignores the switch, bypasses the
        // library and reaches the desktop vibrator as a device-default vibration.
        utils.Vibrate();
        Assert.Equal(3, library.Calls.Count);
        var record = Assert.Single(DesktopVibrator.Recorded);
        Assert.True(record.DeviceDefault);
    }

    [Fact]
    public void OnTheDesktopAVibrationIsRecordedAndNudgesTheScreenBriefly()
    {
        Utils.Instance.VibrateHeavy();
        // No frame has run since the call, so the clock's real time still equals the time in the
        // record.
        Assert.Equal(new VibrationRecord(80, 255, false, host.World.Clock.RealTime), Assert.Single(DesktopVibrator.Recorded));

        // The nudge is an overlay in the render registry. It shows on the next frame, paints four
        // calls and is hidden again within 0.2 s.
        var nudge = host.World.GetSystem<VibrationNudge>();
        Assert.Contains(nudge, host.World.GetSystem<RenderRegistry>().Overlays);
        host.Step();
        Assert.True(nudge.Visible);
        var painter = new RecordingPainter();
        nudge.Draw(painter);
        Assert.Equal(4, painter.Calls.Count);

        host.RunSeconds(0.2f);
        Assert.False(nudge.Visible);
    }

    [Fact]
    public void AFailingLibraryFailsCreationAndLaterVibrations()
    {
        // A failing library does not stop Utils from being created: the failure is logged as an
        // error, and only a later vibration throws.
        NativeBridge.RegisterClass(NativeBridge.UTILS_CLASS, new ThrowingLibrary());
        using var log = new CapturingLogSink();
        var utils = Utils.Instance;
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no such library"));
        Assert.Throws<InvalidOperationException>(utils.VibrateLight);
    }

    private sealed class ThrowingLibrary : INativeClass
    {
        public object? CallStatic(string method, params object?[] args) => throw new NativeBridgeException("no such library");
    }

    /// <summary>
    /// The installed apps are one text setting, with ids separated by a comma or a semicolon. An
    /// empty or null id is never installed, even when the list is empty too.
    /// </summary>
    [Theory]
    [InlineData("com.example.game", "com.example.game, com.other", true)]
    [InlineData("com.example.game", "com.other;com.third", false)]
    [InlineData("com.example.game", "", false)]
    [InlineData("", "", false)]
    [InlineData(null, "", false)]
    public void IsAppInstalledAsksThePackageManager(string? id, string installed, bool expected)
    {
        PlatformServices.Settings.SetString(DesktopPackageManager.INSTALLED_APPS_SETTING, installed);
        Assert.Equal(expected, Utils.IsAppInstalled(id));
    }

    /// <summary>
    /// Counts the calls and passes each on to a real DesktopActivity, so the answers stay those of
    /// the desktop.
    /// </summary>
    private sealed class CountingActivity : INativeObject
    {
        public int Calls;

        public object? Call(string method, params object?[] args)
        {
            Calls++;
            return new DesktopActivity().Call(method, args);
        }
    }

    [Fact]
    public void AnEmptyIdMakesNoNativeCall()
    {
        var activity = new CountingActivity();
        NativeBridge.CurrentActivity = activity;
        Assert.False(Utils.IsAppInstalled(""));
        Assert.Equal(0, activity.Calls);
        // A non-empty id makes exactly one call, which shows that the 0 above came from the empty
        // id and not from an activity that was never used.
        Assert.False(Utils.IsAppInstalled("x"));
        Assert.Equal(1, activity.Calls);
    }

    [Fact]
    public void UnknownBridgeCallsRaiseClearErrors()
    {
        var e = Assert.Throws<NativeBridgeException>(() => NativeBridge.FindClass("com.nowhere.Missing"));
        Assert.Contains("com.nowhere.Missing", e.Message);
        Assert.Throws<NativeBridgeException>(() => NativeBridge.CurrentActivity.Call("finish"));
    }

    /// <summary>
    /// The last three columns are hold, tapped and released. A touch that began counts as both hold
    /// and tap, a moved or resting one only as hold, and an ended or cancelled one only as
    /// released. On the button, hold and tap are both false.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Began, false, true, true, false)]
    [InlineData(TouchPhase.Began, true, false, false, false)]
    [InlineData(TouchPhase.Moved, false, true, false, false)]
    [InlineData(TouchPhase.Stationary, false, true, false, false)]
    [InlineData(TouchPhase.Ended, false, false, false, true)]
    [InlineData(TouchPhase.Canceled, false, false, false, true)]
    public void TouchHelpersFollowTheFirstTouchAndTheUI(TouchPhase phase, bool onButton, bool hold, bool tapped, bool released)
    {
        var canvasObject = new SceneObject(host.World, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var button = new SceneObject(host.World, "Button", canvasObject.Transform);
        var rect = button.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        host.Step();

        // The first point lands on the 200 by 200 button, the second misses it.
        var at = onButton ? new Vector2(640, 360) : new Vector2(100, 100);
        host.World.InputSource = new OneTouch(new Touch(0, at, Vector2.Zero, phase));
        var seen = (false, false, false);
        var probe = new SceneObject(host.World, "Probe").AddComponent<Probe>();
        // The three answers are taken inside the frame, while the polled touch is current, and
        // compared after it.
        probe.Check = () => seen = (Utils.NonUIHold(), Utils.NonUITapped(), Utils.TouchReleased());
        host.Step();

        Assert.Equal((hold, tapped, released), seen);
    }

    /// <summary>
    /// Delivers the same touch, with the same phase, on every poll.
    /// </summary>
    private sealed class OneTouch(Touch touch) : IInputSource
    {
        public void Poll(InputState state)
        {
            state.BeginFrame();
            state.PointerPosition = touch.Position;
            state.AddTouch(touch);
        }
    }

    private sealed class Probe : Behaviour
    {
        public Action? Check;

        protected override void OnFrame() => Check?.Invoke();
    }

    [Fact]
    public void WithoutATouchNothingHolds()
    {
        host.Step();
        Assert.False(Utils.NonUIHold());
        Assert.False(Utils.NonUITapped());
        Assert.False(Utils.TouchReleased());
        // The other helpers can answer false without a touch, but a position has no such value, so
        // asking for one throws.
        Assert.Throws<InvalidOperationException>(() => Utils.TouchPosition());
    }

    [Fact]
    public void LayersAreSetOnTheWholeTreeInactiveIncluded()
    {
        var root = new SceneObject(host.World, "Root");
        // The inactive child sits in the middle, so the walk has to pass through it to reach the
        // grandchild.
        var child = new SceneObject(host.World, "Child", root.Transform, active: false);
        var grandchild = new SceneObject(host.World, "Grandchild", child.Transform);
        Utils.SetLayerRecursively(root, 9);
        Assert.Equal((9, 9, 9), (root.Layer, child.Layer, grandchild.Layer));
    }

    /// <summary>
    /// The top byte is ignored and alpha is always 1: 0xABFF8000 gives the same colour as
    /// 0x00FF8000, with red 0xFF as 1, green 0x80 as 128/255 and blue 0.
    /// </summary>
    [Theory]
    [InlineData(0x00FF8000u, 1f, 128 / 255f, 0f)]
    [InlineData(0xABFF8000u, 1f, 128 / 255f, 0f)]
    [InlineData(0x00000000u, 0f, 0f, 0f)]
    [InlineData(0xFF123456u, 0x12 / 255f, 0x34 / 255f, 0x56 / 255f)]
    public void ColoursComeFromTheLow24Bits(uint hex, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1f), Utils.ColorFromUint(hex));
}
