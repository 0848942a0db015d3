using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>A demo button that raises a multiplier ("x1.1") and a coin amount ("10.0k") on every click.</summary>
public sealed class InCreatementWithClick : Behaviour
{
    private Button? button;
    public float startValue = 1.1f;
    public float startCoin = 10f;
    public float addValue = 0.1f;
    public float addCoin = 0.2f;
    [Wired]
    public Text? text1;
    [Wired]
    public Text? text2;

    protected override void OnFirstFrame()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClicked);
        Show();
    }

    private void OnClicked()
    {
        startValue += addValue;
        startCoin += addCoin;
        Show();
    }

    /// <summary>One digit after the point, none before it when the whole part is 0 (".5").</summary>
    public static string Format(float value) => value.ToString(".0", CultureInfo.InvariantCulture);

    private void Show()
    {
        if (text1 is not null) text1.Content = "x" + Format(startValue);
        if (text2 is not null) text2.Content = Format(startCoin) + "k";
    }
}
