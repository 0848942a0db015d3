using System.Numerics;
using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;
using Kivo.Engine.Tweens;

/// <summary>
/// The gradient behind the boot screen and the game's menus and popups: an orthographic camera
/// that draws a <see cref="GradientBackground"/> over the 3D scene and under the UI. It covers
/// everything while the game boots, dims the battle in the level's colours while a menu or popup
/// holds it (the scene manager's popups hold it by being shown), cross-fades when the level's colours change, and switches its camera off when
/// nothing needs it.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    static MenuBackdrop() => StaticState.Register(static () => Instance = null);

    public static MenuBackdrop? Instance { get; private set; }

    /// <summary>Far below the battle, so no other camera ever sees its quad.</summary>
    public static readonly Vector3 Position = new(0f, -5000f, 0f);

    /// <summary>Seconds the backdrop takes to come up or go away.</summary>
    public const float ShowSeconds = 0.25f;

    public Camera? camera;
    public GradientBackground? background;

    /// <summary>How much of the battle a menu's backdrop hides (its alpha).</summary>
    public float menuAlpha = 0.86f;

    public Color bottom = new(0.24f, 0.36f, 0.52f, 1f);
    public Color top = new(0.13f, 0.2f, 0.32f, 1f);

    /// <summary>Seconds a level change keeps the backdrop up once the battle is shown again, so its cross-fade is seen.</summary>
    public float transitionSeconds = GradientBackground.FadeSeconds;

    [RuntimeState] private readonly HashSet<object> holders = new();

    /// <summary>Holds the backdrop while the scene manager shows a popup.</summary>
    private static readonly object PopupsOwner = new();
    [RuntimeState] private Tween alphaTween;
    private bool booting = true;
    private float alpha;
    private float transitionLeft;
    private bool inTransition;

    /// <summary>The alpha the backdrop is heading for: opaque while booting, the menu alpha while held, else none.</summary>
    public float TargetAlpha => booting ? 1f : holders.Count > 0 || inTransition ? menuAlpha : 0f;

    /// <summary>The alpha it shows now.</summary>
    public float Alpha => alpha;

    public bool Booting => booting;

    public bool InTransition => inTransition;

    /// <summary>Makes the backdrop: its camera (drawn after the scene's cameras, under the UI) and its gradient.</summary>
    public static MenuBackdrop Create(World world, Color bottom, Color top, Transform? parent = null)
    {
        var obj = new SceneObject(world, "Menu Backdrop", parent, active: false) { Layer = Layers.UI };
        obj.Transform.Position = Position;
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.NearClip = 1f;
        cam.FarClip = GradientBackground.Distance * 2f;
        cam.Depth = 100f;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = Layers.UIMask;
        var gradient = obj.AddComponent<GradientBackground>();
        gradient.camera = cam;
        var backdrop = obj.AddComponent<MenuBackdrop>();
        backdrop.camera = cam;
        backdrop.background = gradient;
        backdrop.bottom = bottom;
        backdrop.top = top;
        obj.SetActive(true);
        return backdrop;
    }

    protected override void OnCreated()
    {
        Instance = this;
        alpha = TargetAlpha;
        if (camera is not null) camera.Enabled = alpha > 0f;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The first screen is up: the backdrop goes away from behind the boot screen.</summary>
    public void EndBoot()
    {
        if (!booting) return;
        booting = false;
        MoveToTarget();
    }

    /// <summary>Keeps the backdrop up behind a menu or popup until <see cref="Release"/> with the same owner.</summary>
    public void Hold(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (holders.Add(owner)) MoveToTarget();
    }

    public void Release(object owner)
    {
        if (owner is not null && holders.Remove(owner)) MoveToTarget();
    }

    public bool IsHeldBy(object owner) => holders.Contains(owner);

    /// <summary>
    /// Cross-fades to new colours and keeps the backdrop up through a level change: until the
    /// scene manager shows the battle again and the cross-fade has had its time.
    /// </summary>
    public void Transition(Color newBottom, Color newTop)
    {
        inTransition = true;
        transitionLeft = transitionSeconds;
        MoveToTarget();
        SetColors(newBottom, newTop);
    }

    /// <summary>The level's colours: cross-faded to while the backdrop shows, taken at once while it is hidden.</summary>
    public void SetColors(Color newBottom, Color newTop)
    {
        bottom = newBottom with { A = 1f };
        top = newTop with { A = 1f };
        if (background is null) return;
        if (camera is { Enabled: true } && !alphaTween.IsActive)
            background.FadeTo(Gradient.Between(bottom with { A = alpha }, top with { A = alpha }));
        else if (!alphaTween.IsActive)
            Apply();
    }

    protected override void OnLateFrame()
    {
        // The scene manager's popups (settings, rating, exit) stand on the backdrop too.
        var popups = SceneManager.Initialized && SceneManager.Instance.VisiblePopups.Count > 0;
        if (popups != IsHeldBy(PopupsOwner))
        {
            if (popups) Hold(PopupsOwner);
            else Release(PopupsOwner);
        }
        if (!inTransition) return;
        transitionLeft -= World.Clock.UnscaledFrameTime;
        if (transitionLeft > 0f || (SceneManager.Initialized && !BootScreen.BattleShown())) return;
        inTransition = false;
        MoveToTarget();
    }

    private void MoveToTarget()
    {
        var target = TargetAlpha;
        alphaTween.Kill();
        if (target == alpha)
        {
            if (camera is not null) camera.Enabled = alpha > 0f;
            return;
        }
        background?.StopFade();
        if (camera is not null && target > 0f) camera.Enabled = true;
        alphaTween = World.Tweens().FromTo(alpha, target, ShowSeconds, SetAlpha).UseRealTime().LinkTo(this).OnComplete(OnAlphaReached);
    }

    private void SetAlpha(float value)
    {
        alpha = value;
        Apply();
    }

    private void OnAlphaReached()
    {
        if (camera is not null && alpha <= 0f) camera.Enabled = false;
    }

    private void Apply()
    {
        if (background is null) return;
        background.SetGradientColor(bottom with { A = alpha }, top with { A = alpha });
        // Drawn over the 3D scene with blending, so the battle shows through a menu's backdrop.
        if (background.bgObj?.GetComponent<MeshRenderer>()?.Material is { Transparent: false } material)
        {
            material.Transparent = true;
            material.RenderQueue = 3000;
        }
    }
}
