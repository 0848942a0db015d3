using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.UI;

/// <summary>
/// One row of the tuning panel: a named slider with a number read-out. Moving the slider shows
/// the value (at most two decimals) and hands it to the owner's callback.
/// </summary>
public sealed class UISlider : Behaviour
{
    public Text? txtName;
    public Slider? slider;
    public Text? txtNumb;
    public float minValue;
    public float maxValue = 1f;
    public Action<float>? onValueChanged;
    private float _curvalue;
    [RuntimeState] private bool listening;

    public float value => _curvalue;

    protected override void OnCreated() => Listen();

    public void Init(string name, float value, float min, float max, Action<float>? onValueChanged)
    {
        // A row added under a hidden panel is created only when the panel first shows; its
        // slider must answer from the start all the same.
        if (!listening) Listen();
        if (txtName is not null) txtName.Content = name;
        minValue = min;
        maxValue = max;
        this.onValueChanged = onValueChanged;
        if (slider is null) return;
        slider.MinValue = min;
        slider.MaxValue = max;
        var before = slider.Value;
        slider.Value = value;
        // A value the slider already had runs no handler: the read-out and the value would stay
        // blank and stale (and Save would store the stale one).
        if (slider.Value == before) Show(before);
    }

    /// <summary>Moves the slider; its change runs the row's handler when the value changes.</summary>
    public void SetValue(float val)
    {
        if (slider is not null) slider.Value = val;
    }

    // Only this row's own handler may answer the slider (stored calls of the scene data stay).
    private void Listen()
    {
        if (slider is null) return;
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(UpdateValue);
        listening = true;
    }

    private void UpdateValue(float val)
    {
        Show(val);
        onValueChanged?.Invoke(val);
    }

    private void Show(float val)
    {
        _curvalue = val;
        if (txtNumb is not null) txtNumb.Content = val.ToString("0.##", CultureInfo.CurrentCulture);
    }
}
