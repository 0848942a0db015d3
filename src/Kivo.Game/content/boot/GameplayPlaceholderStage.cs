using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// Stands in for the battle stage ("Gameplay") until the battle content registers its own:
/// one <see cref="GameplayPlaceholder"/> screen with a canvas saying so.
/// </summary>
public sealed class GameplayPlaceholderStage : IStageBuilder
{
    public string Name => SceneNames.GetSceneName(SceneID.Gameplay);

    public void Build(Stage stage)
    {
        var world = stage.World;
        var root = new SceneObject(world, "GameplayRoot");
        var screen = root.AddComponent<GameplayPlaceholder>();
        var canvas = UiBuild.Canvas(world, "GameplayCanvas", 0, root.Transform);
        UiBuild.FullScreenImage(world, "Ground", canvas.Transform, new Color(0.42f, 0.7f, 0.36f, 1f));
        UiBuild.CentredText(world, "Caption", canvas.Transform, "The battle is on its way.", 40f, new Vector2(1000f, 80f), new Vector2(0f, 40f), Color.White);
        screen.backKeyLabel = UiBuild.CentredText(world, "BackKey", canvas.Transform, GameplayPlaceholder.BackKeyText(0), 26f, new Vector2(1000f, 60f), new Vector2(0f, -40f), new Color(1f, 1f, 1f, 0.8f));
    }
}
