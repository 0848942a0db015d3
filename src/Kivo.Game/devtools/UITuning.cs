using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;

/// <summary>
/// The tuning panel: named sliders that change values while the game runs. The toggle shows and
/// hides the panel body; Save stores every option's value in the settings under "tunning_" and
/// its name, Load (also run at creation) moves the sliders to the stored values. Every load and
/// save is written to the log.
/// </summary>
public sealed class UITuning : Behaviour
{
    public const string KeyPrefix = "tunning_";

    [Wired]
    public Toggle? toggleHide;
    [Wired]
    public Button? btnSave;
    [Wired]
    public Button? btnLoad;
    [Wired]
    public SceneObject? TunningPanel;
    [Wired]
    public SceneObject? rowTemplate;
    [Wired]
    public Transform? content;
    public Dictionary<string, UISlider> dictUISlider = new();
    public List<string> listKey = new();

    protected override void OnCreated()
    {
        toggleHide?.OnValueChanged.AddListener(OnValueChanged);
        btnSave?.OnClick.AddListener(Save);
        btnLoad?.OnClick.AddListener(Load);
        if (toggleHide is not null) toggleHide.IsOn = false;
        Load();
    }

    /// <summary>How the panel's owner adds an option: a row named <paramref name="id"/> reporting to <paramref name="onValueChanged"/>.</summary>
    public void AddOption(string id, float value, float min, float max, Action<float>? onValueChanged) =>
        AddNewTunningOption(id, value, min, max, onValueChanged);

    /// <summary>Runs Load for options added after the panel was created (the Load at creation saw none of them).</summary>
    public void LoadOptions() => Load();

    private void AddNewTunningOption(string id, float value, float min, float max, Action<float>? onValueChanged)
    {
        if (dictUISlider.ContainsKey(id))
        {
            Log.Error(string.Format(CultureInfo.CurrentCulture, "Already added this key: {0}", id));
            return;
        }
        if (rowTemplate is null) throw new InvalidOperationException("The tuning panel has no row template to copy");
        var row = World.Copy(rowTemplate, content, activate: true);
        row.Name = id;
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        var slider = row.GetComponent<UISlider>() ?? throw new InvalidOperationException($"The tuning panel's row template '{rowTemplate.Name}' has no UISlider");
        slider.Init(id, value, min, max, onValueChanged);
        listKey.Add(id);
        dictUISlider.Add(id, slider);
    }

    private void Load()
    {
        var settings = PlatformServices.Settings;
        foreach (var name in listKey)
        {
            var key = KeyPrefix + name;
            if (settings.HasKey(key))
            {
                var option = dictUISlider[name];
                option.SetValue(settings.GetFloat(key));
                Log.Info(string.Format(CultureInfo.CurrentCulture, "Load {0} = {1}", name, option.value));
            }
            else
            {
                Log.Info(string.Format(CultureInfo.CurrentCulture, "Doesn't has key {0}", name));
            }
        }
    }

    private void Save()
    {
        var settings = PlatformServices.Settings;
        foreach (var name in listKey)
        {
            var value = dictUISlider[name].value;
            settings.SetFloat(KeyPrefix + name, value);
            Log.Info(string.Format(CultureInfo.CurrentCulture, "Save {0} = {1}", name, value));
        }
    }

    private void OnValueChanged(bool isOn) => TunningPanel?.SetActive(isOn);
}
