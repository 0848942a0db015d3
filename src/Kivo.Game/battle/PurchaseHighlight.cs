using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Shows the player what a purchase did: a glowing ring grows and fades under the trooper bought
/// or upgraded, and a short word ("+1", "Archer!") rises from above its head on the HUD, for
/// <see cref="seconds"/>. A new purchase takes the highlight over at once.
/// </summary>
public sealed class PurchaseHighlight : Behaviour
{
    /// <summary>An inactive ring laid flat on the ground (a copy goes under the trooper).</summary>
    [Wired]
    public SceneObject? ringTemplate;

    /// <summary>The word on the HUD, positioned above the trooper's head.</summary>
    [Wired]
    public Text? pop;

    public float seconds = 1.4f;

    /// <summary>Canvas units the word rises over its time.</summary>
    public float rise = 46f;

    /// <summary>Height above the trooper's feet the word starts from.</summary>
    public float headHeight = 2.6f;

    [RuntimeState] private Trooper? target;
    [RuntimeState] private SceneObject? ring;
    [RuntimeState] private MeshRenderer? ringRenderer;
    private float left;
    private Color ringColor = Color.White;

    /// <summary>The trooper highlighted now, or none.</summary>
    public Trooper? Target => left > 0f && target != null ? target : null;

    /// <summary>The word shown now; empty once the highlight is over.</summary>
    public string Word => left > 0f && pop is not null ? pop.Content : "";

    public void Show(Trooper trooper, string word)
    {
        ArgumentNullException.ThrowIfNull(trooper);
        Clear();
        target = trooper;
        left = seconds;
        if (ringTemplate is not null)
        {
            ring = World.Copy(ringTemplate, trooper.Transform, activate: true);
            ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
            ringRenderer = ring.GetComponentInChildren<MeshRenderer>();
            if (ringRenderer is not null) ringColor = ringRenderer.Tint;
        }
        if (pop is not null)
        {
            pop.Content = word;
            pop.SceneObject.SetActive(true);
        }
        Follow(0f);
    }

    protected override void OnLateFrame()
    {
        if (left <= 0f) return;
        if (target == null)
        {
            Clear();
            return;
        }
        left -= World.Clock.UnscaledFrameTime;
        if (left <= 0f)
        {
            Clear();
            return;
        }
        Follow(1f - left / seconds);
    }

    // t runs 0 → 1 over the highlight: the ring grows and fades, the word rises and fades at the end.
    private void Follow(float t)
    {
        var fade = Math.Clamp(left / 0.35f, 0f, 1f);
        if (ring != null)
        {
            ring.Transform.LocalScale = Vector3.One * (0.8f + 0.5f * t);
            if (ringRenderer is not null) ringRenderer.Tint = ringColor.WithAlpha(ringColor.A * (1f - t));
        }
        if (pop is null || target == null) return;
        var camera = Camera.Main;
        var canvas = pop.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null) return;
        var screen = camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, headHeight, 0f));
        var scale = canvas.ScaleFactor;
        CanvasPoint.PinFromTopLeft(pop.RectTransform, new Vector2(screen.X / scale, screen.Y / scale - rise * t));
        pop.Alpha = fade;
    }

    private void Clear()
    {
        left = 0f;
        if (ring != null) ring.Destroy();
        ring = null;
        ringRenderer = null;
        target = null;
        pop?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => Clear();
}
