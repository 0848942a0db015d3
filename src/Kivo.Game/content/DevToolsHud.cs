using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The battle's developer tools on screen, at the top edge right of the Restart button and the
/// purse: the frame rate, the tuning panel's toggle and the report button (shown only
/// while the developer panels are), a notice line under them, and the tuning panel below. Also
/// the keys of the tools, user reporting's set-up and, during a level-preview walk, the capture.
/// </summary>
public static class DevToolsHud
{
    public const int SortOrder = 25;
    public const float Left = 432f;
    public const float Top = 10f;
    public const float StripHeight = 30f;
    public const float NoticeTop = 46f;
    public const float TuningTop = 94f;
    // The strip, the notice and the tuning panel end short of the level name and the buttons at the
    // top right (left of the developer column) even in a 16:10 window, whose canvas is narrower than 1280.
    public const float FpsWidth = 92f;
    public const float ButtonWidth = 94f;
    public const float Gap = 4f;
    public const float StripWidth = FpsWidth + 2f * (Gap + ButtonWidth);

    public sealed record Parts(
        DeveloperPanelsFollower Follower, FPS Fps, Toggle TuningToggle, Button ReportButton, UITuning Tuning,
        DevNotice Notice, PlacementClipboard Placement, UserReportTrigger Report);

    public static Parts Build(World world, Transform root)
    {
        var canvasObj = new SceneObject(world, "DevTools", root) { Layer = Kivo.Layers.UI };
        canvasObj.AddComponent<RectTransform>().Stretch();
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.MinimumSize = UiStyle.HudMinimumSize;
        var c = canvasObj.Transform;

        // Hidden with the developer panels; the notice, keys and reporting work either way.
        var layer = DevWidgets.Node(c, "DevLayer", 0f, 0f, 0f, 0f);
        layer.Stretch();
        var l = layer.Transform;

        var fpsBox = DevWidgets.Plate(l, "Fps", Left, Top, FpsWidth, StripHeight, DevWidgets.Panel);
        var fps = fpsBox.SceneObject.AddComponent<FPS>();
        fps.fpsText = DevWidgets.Label(fpsBox.Transform, "Rate", "-", 2f, 0f, FpsWidth - 30f, StripHeight, 14f, TextAlignment.MiddleRight);
        DevWidgets.Label(fpsBox.Transform, "Unit", "fps", FpsWidth - 25f, 0f, 22f, StripHeight, 12f);
        var toggle = DevWidgets.Toggle(l, "TuningToggle", "Tuning (T)", Left + FpsWidth + Gap, Top, ButtonWidth, StripHeight, 14f);
        var reportButton = DevWidgets.Button(l, "ReportButton", "Report (F8)", Left + FpsWidth + 2f * Gap + ButtonWidth, Top, ButtonWidth, StripHeight, 14f);

        var noticeBox = DevWidgets.Plate(c, "Notice", Left, NoticeTop, StripWidth, 40f, DevWidgets.Panel);
        noticeBox.RaycastTarget = false;
        var notice = canvasObj.AddComponent<DevNotice>();
        notice.text = DevWidgets.Label(noticeBox.Transform, "Text", "", 6f, 3f, StripWidth - 10f, 36f, 13f, TextAlignment.UpperLeft);
        notice.box = noticeBox.SceneObject;

        var tuning = TuningPanelBuilder.Build(canvasObj, l, toggle, Left, TuningTop, rows: 8);
        canvasObj.AddComponent<BattleTuning>().panel = tuning;

        var follower = canvasObj.AddComponent<DeveloperPanelsFollower>();
        follower.layer = layer.SceneObject;
        var placement = canvasObj.AddComponent<PlacementClipboard>();
        placement.notice = notice;
        canvasObj.AddComponent<UserReportingConfigureOnly>();
        var report = canvasObj.AddComponent<UserReportTrigger>();
        report.button = reportButton;
        report.notice = notice;
        var keys = canvasObj.AddComponent<DevToolKeys>();
        keys.tuningToggle = toggle;
        keys.placement = placement;
        keys.report = report;

        if (LevelPreviewWalk.Current is not null) root.SceneObject.AddComponent<LevelPreviewShot>().battleRoot = root;
        return new Parts(follower, fps, toggle, reportButton, tuning, notice, placement, report);
    }
}
