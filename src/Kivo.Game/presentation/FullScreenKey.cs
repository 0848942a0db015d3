using Kivo.Engine.Core;
using Kivo.Engine.Input;

/// <summary>F11 fills the screen or goes back to a window, on every screen of the game; the window opens as it was left.</summary>
public sealed class FullScreenKey : Behaviour
{
    public const Key ToggleKey = Key.F11;

    /// <summary>Puts the key in the world on an object kept across stages, giving the window the stored choice at once.</summary>
    public static FullScreenKey Install(World world)
    {
        var obj = new SceneObject(world, "FullScreenKey");
        world.KeepAcrossStages(obj);
        FullScreenSetting.Apply();
        return obj.AddComponent<FullScreenKey>();
    }

    protected override void OnFrame()
    {
        if (World.Input.WasKeyPressed(ToggleKey)) FullScreenSetting.Toggle();
    }
}
