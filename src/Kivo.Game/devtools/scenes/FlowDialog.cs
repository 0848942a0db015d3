using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>The popup-flow scene's dialog: shows what it was opened with; the back key and its Close button close it.</summary>
internal sealed class FlowDialog : Popup
{
    public Text? message;

    /// <summary>The panel its animation scales.</summary>
    public Transform? panel;

    public int Opened { get; private set; }

    public override void Init(object? data)
    {
        Opened++;
        if (message != null) message.Content = $"Opened {Opened} time{(Opened == 1 ? "" : "s")}, with \"{data}\"";
    }

    public override void OnBackButtonPressed() => SceneManager.Instance.ClosePopup();
}
