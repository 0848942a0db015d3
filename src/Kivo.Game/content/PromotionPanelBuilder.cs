using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The cross-promotion panel of the battle HUD, in the screen centre on its own canvas: a dim
/// behind it, the game's title, the playing video, the incentive line, a tap hint and a close
/// button. Its <see cref="PromotionBreakStep"/> joins the battle's break coordinator.
/// </summary>
public static class PromotionPanelBuilder
{
    /// <summary>Above the HUD and the battle's buttons, below popups.</summary>
    public const int SortOrder = 40;

    public static readonly Color PanelColour = Color.FromHex("1F2A44");
    public static readonly Color AccentColour = Color.FromHex("FFC23D");
    public static readonly Color CloseColour = Color.FromHex("E0524A");

    public static PromotionBreakStep Build(World world, Transform root)
    {
        var canvas = UiBuild.Canvas(world, "PromotionPanel", SortOrder, root);
        var step = canvas.SceneObject.AddComponent<PromotionBreakStep>();

        var panel = new SceneObject(world, "Panel", canvas.Transform) { Layer = Layers.UI };
        panel.AddComponent<RectTransform>().Stretch();
        // Takes the pointer so a tap beside the panel does not reach the battle's buttons.
        UiBuild.FullScreenImage(world, "Dim", panel.Transform, new Color(0f, 0f, 0f, 0.45f));

        var popup = UiBuild.CentredBox(world, "Popup", panel.Transform, new Vector2(584f, 660f), Vector2.Zero);
        var background = popup.SceneObject.AddComponent<Image>();
        UiStyle.Panel(background, PanelColour, UiStyle.Radius * 1.4f);
        UiStyle.Shadow(background, UiStyle.ShadowSpread * 2f);
        var tap = popup.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = background;
        tap.OnClick.AddListener(step.Tap);

        var title = UiStyle.Display(Label(world, "Title", popup.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(-120f, 60f), 36f, Color.White));
        title.MinFitScale = 0.7f;
        title.Wrap = false; // one line above the video

        var videoObj = new SceneObject(world, "Video", popup.Transform) { Layer = Layers.UI };
        // Margins: 90 above for the title, 150 below for the incentive line and the hint.
        videoObj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(-48f, -240f));
        var video = videoObj.AddComponent<RawImage>();
        video.RaycastTarget = false;

        var incentive = Label(world, "Incentive", popup.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(-60f, 80f), 26f, Color.White);
        UiStyle.Display(Label(world, "Hint", popup.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(-60f, 40f), 24f, AccentColour)).Content = "Tap to play!";

        var closeObj = new SceneObject(world, "Close", popup.Transform) { Layer = Layers.UI };
        closeObj.AddComponent<RectTransform>().Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-14f, -14f), new Vector2(56f, 56f));
        var closeImage = closeObj.AddComponent<Image>();
        var close = closeObj.AddComponent<Button>();
        UiStyle.RoundButton(close, closeImage, CloseColour);
        close.OnClick.AddListener(step.Close);
        UiStyle.Icon(UiBuild.CentredImage(world, "X", closeObj.Transform, new Vector2(36f, 36f), new Vector2(0f, 2f), Color.White), GameIcons.Close);

        var view = panel.AddComponent<MiniXPromoView>();
        view.popup = popup;
        view.rawImage = video;
        view.title = title;
        view.incentiveText = incentive;
        step.view = view;
        return step;
    }

    /// <summary>A line of text anchored at <paramref name="anchor"/>, as wide as the panel less <paramref name="size"/>.x.</summary>
    private static Text Label(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        var obj = new SceneObject(world, name, parent) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>().Set(new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y), anchor, position, size);
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return UiStyle.OnDark(text, colour);
    }
}
