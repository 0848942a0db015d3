using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>Three floats as the clipboard placement writes them: members "x", "y" and "z", all required.</summary>
[Serializable]
public struct TransformVector
{
    [JsonRequired] public float x;
    [JsonRequired] public float y;
    [JsonRequired] public float z;

    public TransformVector(Vector3 v)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }

    public readonly Vector3 ToVector3() => new(x, y, z);

    public readonly bool AllFinite() => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);
}
