namespace Kivo;

/// <summary>The root component of a full-screen screen (the battle, for one).</summary>
public class Scene : SceneBase
{
}
