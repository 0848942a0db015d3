using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// Test-panel controls of the spawn economy: one button starts it at level 1 (or restarts it
/// there), one raises the level, and a label shows the level and the active rows' periods.
/// </summary>
public sealed class LevelIncomeControls : Behaviour
{
    [Wired]
    public ZombieLevelIncome? income;
    [Wired]
    public Button? startButton;
    [Wired]
    public Button? levelUpButton;
    [Wired]
    public Text? label;
    private int shownLevel = -1;
    private bool shownDriven;

    protected override void OnCreated()
    {
        startButton?.OnClick.AddListener(StartEconomy);
        levelUpButton?.OnClick.AddListener(LevelUp);
    }

    protected override void OnFrame()
    {
        if (income is null || label is null) return;
        if (income.Level == shownLevel && income.driven == shownDriven) return;
        shownLevel = income.Level;
        shownDriven = income.driven;
        label.Content = Describe(income);
    }

    /// <summary>"Level 3: 9.5 s, 13.3 s" — the level and each active row's period; "off" while the economy is not driven.</summary>
    public static string Describe(ZombieLevelIncome income)
    {
        if (!income.driven) return $"Level {income.Level.ToString(CultureInfo.InvariantCulture)} (off)";
        var periods = string.Join(", ", income.zombieConfigs.Select(r => r.RuntimeSpawnRate.ToString("0.##", CultureInfo.InvariantCulture) + " s"));
        return $"Level {income.Level.ToString(CultureInfo.InvariantCulture)}: {(periods.Length == 0 ? "no rows" : periods)}";
    }

    private void StartEconomy()
    {
        if (income is null) return;
        income.Init(1);
        income.driven = true;
        shownLevel = -1;
    }

    private void LevelUp()
    {
        if (income is null) return;
        income.Levelup();
        income.driven = true;
        shownLevel = -1;
    }
}
