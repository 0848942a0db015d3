using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Input;
using Kivo.Engine.UI;

/// <summary>
/// What a new player is told in their first battles: the goal, in one line under the purse, and
/// one hint at a time over the button to try next — Meteor, then the shop once a trooper is first
/// affordable, then Smite and Catapult — each until it is used (the button pulses meanwhile), and
/// each once per profile (<see cref="FirstTimeHintStore"/>). A returning player sees none. The
/// game adds it only where the launch asks for hints (the window, the first-minutes scene).
/// </summary>
public sealed class FirstTimeHints : Behaviour
{
    /// <summary>The goal line's panel.</summary>
    [Wired]
    public SceneObject? goal;

    /// <summary>The hint's plate, placed over the button it points at.</summary>
    [Wired]
    public Image? hintPlate;

    [Wired]
    public Text? hintText;

    [Wired]
    public SkillButton? meteor;
    [Wired]
    public SkillButton? smite;
    [Wired]
    public SkillButton? catapult;
    [Wired]
    public TroopShop? shop;

    /// <summary>Seconds (real time) the goal stays up at least, however soon the first hint is used.</summary>
    public float goalSeconds = 8f;

    /// <summary>How much a hinted button pulses.</summary>
    public float pulse = 0.08f;

    /// <summary>Canvas units between a hint and the button under it.</summary>
    public float hintGap = 14f;

    [RuntimeState] private HashSet<string> done = new();
    [RuntimeState] private Selectable? pulsing;
    private string showing = "";
    private float goalShownFor;
    private int armyAtHint = -1;
    private int armyAtStart = -1;

    /// <summary>The hint on screen now ("meteor", "shop", "smite", "catapult"), or empty.</summary>
    public string Showing => showing;

    /// <summary>The goal line is on screen.</summary>
    public bool GoalShown => goal is { ActiveSelf: true };

    public const string GoalLine = "Knock down the buildings; zombies drop coins; spend them on troopers";

    /// <summary>The words of each hint; a skill's names its key as its button shows it.</summary>
    public static string Words(string hint, Key key = Key.None) => hint switch
    {
        "meteor" => $"Tap Meteor{KeyWords(key)} to throw a meteor at the building",
        "shop" => "You have the coins for a trooper: tap Add trooper",
        "smite" => $"Smite{KeyWords(key)} strikes down every zombie at once",
        "catapult" => $"Catapult{KeyWords(key)} fires a volley of stones at the building",
        _ => "",
    };

    private static string KeyWords(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? $" (key {(char)('0' + (key - Key.Digit0))})" : "";

    protected override void OnFirstFrame()
    {
        done = FirstTimeHintStore.Done();
        armyAtStart = shop?.army?.Count ?? -1;
        goal?.SetActive(!done.Contains("goal"));
        Hide();
    }

    protected override void OnFrame()
    {
        FollowGoal();
        SkipDoneAhead();
        var next = NextHint();
        if (next != showing)
        {
            if (showing.Length > 0 && Used(showing)) Finish(showing);
            Show(next);
        }
        else if (showing.Length > 0 && Used(showing))
        {
            Finish(showing);
            Show(NextHint());
        }
        if (showing.Length > 0) Place();
    }

    // Placed again whenever its canvas lays out, so a layout at another window size (a resize, a
    // layout check) has the hint over its button at once, not a frame later.
    protected override void OnEnabled() => Canvas.LayingOut += OnCanvasLayingOut;

    protected override void OnDisabled()
    {
        Canvas.LayingOut -= OnCanvasLayingOut;
        StopPulse();
    }

    private void OnCanvasLayingOut(Canvas canvas)
    {
        if (showing.Length > 0 && hintPlate is not null && ReferenceEquals(hintPlate.RectTransform.Canvas, canvas)) Place();
    }

    private void FollowGoal()
    {
        if (!GoalShown) return;
        goalShownFor += World.Clock.UnscaledFrameTime;
        // Up until the player has read it and tried the first thing.
        if (goalShownFor < goalSeconds || !done.Contains("meteor")) return;
        goal!.SetActive(false);
        Finish("goal");
    }

    // What the player found by themselves before its hint came (Smite pressed by its key, a trooper
    // bought with the first coins) needs no hint afterwards.
    private void SkipDoneAhead()
    {
        foreach (var hint in FirstTimeHintStore.All)
            if (hint != "goal" && hint != showing && !done.Contains(hint) && UsedAhead(hint)) Finish(hint);
    }

    private bool UsedAhead(string hint) => hint switch
    {
        "shop" => shop?.army is { } army && armyAtStart >= 0 && army.Count > armyAtStart,
        _ => SkillOf(hint) is { Ready: false },
    };

    // The first hint not yet done, if its moment has come; later ones wait their turn.
    private string NextHint()
    {
        foreach (var hint in FirstTimeHintStore.All)
        {
            if (hint == "goal" || done.Contains(hint)) continue;
            return Due(hint) ? hint : "";
        }
        return "";
    }

    private bool Due(string hint) => hint switch
    {
        "meteor" => meteor is { Ready: true },
        "shop" => shop is { } s && Profile.Instance.CoinAmount >= s.TrooperPrice && (TrooperManager.Instance?.Troopers.Count ?? s.maxTroopers) < s.maxTroopers,
        "smite" => smite is { Ready: true } && AnyLiving(),
        "catapult" => catapult is { Ready: true } && Gameplay.Instance?.Building is { Targetable: true },
        _ => false,
    };

    // A skill is used when its cooldown starts; the shop when the army grows.
    private bool Used(string hint) => hint switch
    {
        "meteor" => meteor is { Ready: false },
        "shop" => shop?.army is { } army && armyAtHint >= 0 && army.Count > armyAtHint,
        "smite" => smite is { Ready: false },
        "catapult" => catapult is { Ready: false },
        _ => false,
    };

    private void Finish(string hint)
    {
        if (!done.Add(hint)) return;
        FirstTimeHintStore.MarkDone(hint);
    }

    private void Show(string hint)
    {
        StopPulse();
        showing = hint;
        if (hint.Length == 0)
        {
            Hide();
            return;
        }
        armyAtHint = shop?.army?.Count ?? -1;
        var target = Target(hint);
        if (hintText is not null) hintText.Content = Words(hint, (SkillOf(hint))?.key ?? Key.None);
        hintPlate?.SceneObject.SetActive(true);
        if (target is not null)
        {
            pulsing = target;
            target.Pulse = pulse;
        }
        Place();
    }

    private void Hide()
    {
        StopPulse();
        hintPlate?.SceneObject.SetActive(false);
    }

    private void StopPulse()
    {
        if (pulsing != null) pulsing.Pulse = 0f;
        pulsing = null;
    }

    private SkillButton? SkillOf(string hint) => hint switch
    {
        "meteor" => meteor,
        "smite" => smite,
        "catapult" => catapult,
        _ => null,
    };

    private Selectable? Target(string hint) => hint == "shop" ? shop?.buyButton : SkillOf(hint)?.button;

    // Over the middle of its button, inside the screen's edges (canvas units from the top left).
    private void Place()
    {
        if (hintPlate is null || Target(showing) is not { } target) return;
        var canvas = hintPlate.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var scale = canvas.ScaleFactor;
        var button = target.RectTransform.GetScreenRect();
        var rect = hintPlate.RectTransform;
        var size = rect.SizeDelta;
        var width = canvas.Size.X;
        var x = Math.Clamp(button.Center.X / scale, HudRowLayout.Margin + size.X * 0.5f, width - HudRowLayout.Margin - size.X * 0.5f);
        var y = button.Y / scale - hintGap - size.Y * 0.5f;
        CanvasPoint.PinFromTopLeft(rect, new Vector2(x, y));
    }

    private static bool AnyLiving()
    {
        if (ZombieManager.Instance is not { } manager) return false;
        foreach (var z in manager.zombies)
            if (z != null && !z.IsDead) return true;
        return false;
    }
}
