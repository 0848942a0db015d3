using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// Shows toasts as a short message at the bottom centre of the window, above everything (adverts
/// included), one after another in the order they came, each for its length in real time with a
/// short fade. Each toast is also written to the log, so headless runs show them too.
/// </summary>
public sealed class DesktopToaster : Singleton<DesktopToaster>
{
    public const int SortOrder = 1100;
    public const float FadeSeconds = 0.2f;
    /// <summary>
    /// Distance of the toast's centre from the bottom edge (1280×720 canvas units): above the
    /// battle's lasting notice over the player's bottom buttons (a one-line notice ends 174 units
    /// up), not over either.
    /// </summary>
    public const float BottomOffset = 206f;

    public static readonly Vector2 ToastSize = new(640f, 52f);

    /// <summary>
    /// Canvas units from the bottom edge that the toast keeps clear of: what the screen under it
    /// shows there (the battle's bottom rows and its lasting notice reach higher in a narrow window).
    /// </summary>
    public static float KeepClearBelow { get; set; }

    static DesktopToaster() => Kivo.Engine.Core.StaticState.Register(static () => KeepClearBelow = 0f);

    private RectTransform? toastRect;

    private readonly Queue<(string Text, float Seconds)> queue = new();
    private Canvas? canvas;
    private Image? box;
    private Text? label;
    private float shownFor;
    private float showFor;

    /// <summary>The toast on screen now, or none.</summary>
    public string? Current { get; private set; }

    /// <summary>Toasts waiting behind the one on screen.</summary>
    public int Waiting => queue.Count;

    /// <summary>Toasts kept in <see cref="History"/> (the oldest go first), so a long play does not pile them up.</summary>
    public const int KEPT_TOASTS = 64;

    /// <summary>The latest toasts shown in this run, oldest first.</summary>
    public List<string> History { get; } = new();

    public void Show(string text, float seconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), $"A toast needs a positive length, got {seconds}");
        queue.Enqueue((text, seconds));
        if (Current is null) Next();
    }

    protected override void OnCreated()
    {
        canvas = UiBuild.Canvas(World, "ToastCanvas", SortOrder, Transform, active: false);
        var bottom = new Vector2(0.5f, 0f);
        var rect = UiBuild.AnchoredBox(World, "Toast", canvas.Transform, bottom, new Vector2(0f, BottomOffset), ToastSize);
        toastRect = rect;
        box = rect.SceneObject.AddComponent<Image>();
        UiStyle.Panel(box, UiStyle.Night.WithAlpha(0.92f), 26f);
        box.RaycastTarget = false;
        label = UiStyle.OnDark(UiBuild.CentredText(World, "Text", rect.Transform, "", 21f, new Vector2(620f, 48f), Vector2.Zero, Color.White));
    }

    protected override void OnFrame()
    {
        if (Current is null) return;
        shownFor += World.Clock.UnscaledFrameTime;
        if (shownFor >= showFor)
        {
            Next();
            return;
        }
        var fade = MathF.Min(1f, MathF.Min(shownFor, showFor - shownFor) / FadeSeconds);
        box!.Alpha = 0.9f * fade;
        label!.Alpha = fade;
    }

    private void Next()
    {
        if (!queue.TryDequeue(out var toast))
        {
            Current = null;
            canvas?.SceneObject.SetActive(false);
            return;
        }
        Current = toast.Text;
        if (History.Count == KEPT_TOASTS) History.RemoveAt(0);
        History.Add(toast.Text);
        Log.Info($"Toast: {toast.Text}");
        shownFor = 0f;
        showFor = toast.Seconds;
        label!.Content = toast.Text;
        if (toastRect is not null) toastRect.AnchoredPosition = new Vector2(0f, MathF.Max(BottomOffset, KeepClearBelow + ToastSize.Y * 0.5f));
        box!.Alpha = 0f;
        label.Alpha = 0f;
        canvas!.SceneObject.SetActive(true);
    }
}
