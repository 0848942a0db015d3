using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The HUD's settings button: a slowly turning gear in the top-right corner (the HUD's layout
/// keeps it left of the developer panels' column while that is shown), that opens the settings popup.
/// </summary>
public static class SettingsButton
{
    public static readonly Vector2 Size = new(60f, 60f);

    /// <summary>From the top-right corner of the canvas to the button's centre (canvas units, y up), until the HUD's layout places it.</summary>
    public static readonly Vector2 Offset = new(-42f, -42f);

    public static Button Build(Transform hudCanvas)
    {
        var world = hudCanvas.World;
        var corner = new Vector2(1f, 1f);
        var rect = UiBuild.AnchoredBox(world, "SettingsButton", hudCanvas, corner, Offset, Size);
        var back = rect.SceneObject;
        var face = back.AddComponent<Image>();
        var button = back.AddComponent<Button>();
        UiStyle.Button(button, face, UiStyle.Blue, UiStyle.Radius);
        button.OnClick.AddListener(static () => SceneManager.Instance.OpenPopup(SceneID.Settings, null));

        var gear = UiBuild.CentredImage(world, "Gear", back.Transform, Size * 0.7f, new Vector2(0f, 2f), Color.White);
        UiStyle.Icon(gear, GameIcons.Gear);
        gear.SceneObject.AddComponent<Rotate>().speed = new Vector3(0f, 0f, -12f);
        return button;
    }
}
