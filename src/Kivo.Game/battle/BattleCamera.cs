/// <summary>Shakes the battle camera (<c>Gameplay.Instance.Camera</c>) through its <see cref="CameraShaker"/>.</summary>
internal static class BattleCamera
{
    public static void Shake(float duration, float strength, int vibrato, float randomness)
    {
        var camera = Gameplay.Instance?.Camera;
        // With no gameplay instance or camera, the shake is silently dropped.
        if (camera is null) return;
        // The first shake adds the shaker to the camera's object; later ones reuse it.
        var shaker = camera.GetComponent<CameraShaker>() ?? camera.SceneObject.AddComponent<CameraShaker>();
        shaker.Shake(duration, strength, vibrato, randomness);
    }
}
