using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// General helpers: vibration through the native utility library (honouring the player's
/// vibration switch), touch tests that ignore touches on the UI, whether another app is
/// installed, layers for a whole tree and colours from 24-bit numbers.
/// </summary>
public sealed partial class Utils : Singleton<Utils>
{
    private INativeObject? activityContext;
    private INativeObject? plugin;

    /// <summary>The native library failing here leaves <c>plugin</c> unset; later vibrations then fail too.</summary>
    protected override void OnCreated()
    {
        activityContext = NativeBridge.CurrentActivity;
        plugin = NativeBridge.FindClass(NativeBridge.UTILS_CLASS).CallStatic("createInstance", activityContext) as INativeObject
                 ?? throw new NativeBridgeException($"{NativeBridge.UTILS_CLASS}.createInstance gave no object");
    }

    public void Vibrate(int miliseconds, int amplitude)
    {
        if (!Preference.Instance.VibrationOn) return;
        if (plugin is null) throw new InvalidOperationException($"The native utility library ({NativeBridge.UTILS_CLASS}) did not start; cannot vibrate");
        plugin.Call("Vibrate", miliseconds, amplitude);
    }

    public void VibrateLight() => Vibrate(20, 40);

    public void VibrateHeavy() => Vibrate(80, 255);

    /// <summary>The device's own default vibration, straight from the platform: no library, no switch.</summary>
    public void Vibrate() => DesktopVibrator.Vibrate(DesktopVibrator.DEFAULT_MILLISECONDS, 255, deviceDefault: true);

    /// <summary>A first touch is down (not ended or cancelled) and not on the UI.</summary>
    public static bool NonUIHold()
    {
        if (!FirstTouch(out var touch, out var world)) return false;
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        return !OverUI(world, touch.FingerId);
    }

    /// <summary>The first touch began this frame and not on the UI.</summary>
    public static bool NonUITapped() =>
        FirstTouch(out var touch, out var world) && touch.Phase == TouchPhase.Began && !OverUI(world, touch.FingerId);

    public static bool TouchReleased() =>
        FirstTouch(out var touch, out _) && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>The first touch's screen position; call only while there is a touch.</summary>
    public static Vector2 TouchPosition()
    {
        if (!FirstTouch(out var touch, out _)) throw new InvalidOperationException("TouchPosition needs a touch; there is none this frame");
        return touch.Position;
    }

    /// <summary>Whether the app with this id can be launched, asked of the platform's package manager.</summary>
    public static bool IsAppInstalled(string? bundleId)
    {
        if (string.IsNullOrEmpty(bundleId)) return false;
        var packageManager = NativeBridge.CurrentActivity.Call("getPackageManager") as INativeObject
                             ?? throw new NativeBridgeException("The activity gave no package manager");
        try
        {
            return packageManager.Call("getLaunchIntentForPackage", bundleId) is not null;
        }
        catch (NativeBridgeException)
        {
            return false;
        }
    }

    /// <summary>The curve's value at a uniformly random time from its first key to its last (both included).</summary>
    public static float RandomCurveValue(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Length == 0) throw new ArgumentException("A random curve value needs a curve with keys", nameof(curve));
        var world = World.Current;
        var first = curve.Keys[0].Time;
        var last = curve.Keys[^1].Time;
        var time = world is null ? first + (last - first) * (float)System.Random.Shared.NextDouble() : world.Random.Range(first, last);
        return curve.Evaluate(time);
    }

    /// <summary>Sets the layer of an object and of everything below it, inactive objects included.</summary>
    public static void SetLayerRecursively(SceneObject go, int layerNumber)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Layer = layerNumber;
        foreach (var child in go.Transform.Children) SetLayerRecursively(child.SceneObject, layerNumber);
    }

    /// <summary>Red from bits 16–23, green 8–15, blue 0–7; the top byte is ignored and alpha is 1.</summary>
    public static Color ColorFromUint(uint hex) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    private static bool FirstTouch(out Touch touch, out World world)
    {
        world = World.Current ?? throw new InvalidOperationException("No world is running: touches are unknown");
        var input = world.Input;
        if (input.TouchCount == 0)
        {
            touch = default;
            return false;
        }
        touch = input.GetTouch(0);
        return true;
    }

    private static bool OverUI(World world, int fingerId) =>
        world.TryGetSystem<EventSystem>(out var events) && events.IsPointerOverUI(fingerId);
}
