using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The battle controller: shows one building of the row at a time, fires meteors at it from two
/// alternating launch points, and binds the restart and damage buttons.
/// </summary>
public class Gameplay : Behaviour
{
    static Gameplay() => StaticState.Register(static () => Instance = null);

    [Wired]
    public Button? restartButton;
    [Wired]
    public Button? damageButton;
    [Wired]
    public Camera? camera;
    [Wired]
    public SceneObject[] guns = [];
    [Wired]
    public Meteor? meteorTemplate;
    [Wired]
    public Building[] buildings = [];
    public Building? building;
    [Wired]
    public ShockWave? shockWave;

    /// <summary>The scene's timeline skill; played by the test panel, unused here.</summary>
    [Wired]
    public Skill01? Skill01;

    public int buildingIndex;
    public int gunIndex;

    public static Gameplay? Instance { get; private set; }

    public Camera? Camera => camera;

    public Building? Building => building;

    public ShockWave? ShockWave => shockWave;

    protected override void OnCreated()
    {
        Instance = this;
        NextBuilding();
        restartButton?.OnClick.AddListener(Restart);
        damageButton?.OnClick.AddListener(FireMeteor);
        // A battle built on its own (tools, benchmarks) has no scene manager to tell.
        if (SceneManager.Initialized) SceneManager.Instance.HideLoading();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows the next building of the row (wrapping round) and makes it current.</summary>
    public void NextBuilding()
    {
        if (buildings.Length == 0) return;
        for (var i = 0; i < buildings.Length; i++)
        {
            var shown = i == buildingIndex;
            buildings[i].SceneObject.SetActive(shown);
            if (shown) building = buildings[i];
        }
        buildingIndex = (buildingIndex + 1) % buildings.Length;
    }

    /// <summary>Launches one meteor at the current building, if it can still be aimed at.</summary>
    public void FireMeteor()
    {
        var target = building;
        if (target is null || !target.Targetable || meteorTemplate is null || guns.Length < 2) return;
        gunIndex = (gunIndex + 1) % 2;
        var meteor = World.Copy(meteorTemplate, Transform, activate: false);
        meteor.Transform.Position = guns[gunIndex].Transform.Position;
        meteor.SceneObject.SetActive(true);
        var hitPos = target.GetNextTarget();
        GameSounds.Play(GameSounds.MeteorLaunch);
        meteor.Fire(hitPos, () =>
        {
            GameSounds.PlayPitched(GameSounds.MeteorImpact);
            GameMusic.DuckUnderImpact();
            building?.Damage();
            shockWave?.DoEffect(hitPos);
        }, World.Random.Range(0, 2));
    }

    /// <summary>Rebuilds the battle through the scene manager, which owns the battle screen.</summary>
    public void Restart() => SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);
}
