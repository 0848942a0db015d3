using System.Text.Json.Serialization;

/// <summary>
/// A placement on the clipboard: world position, local rotation as Euler degrees and local scale,
/// as the JSON object {"Position":{"x":…,"y":…,"z":…},"Rotation":{…},"Scale":{…}}.
/// </summary>
[Serializable]
public sealed class TransformData
{
    [JsonRequired] public TransformVector Position;
    [JsonRequired] public TransformVector Rotation;
    [JsonRequired] public TransformVector Scale;
}
