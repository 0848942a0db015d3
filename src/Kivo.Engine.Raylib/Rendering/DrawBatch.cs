using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>Every instance of one mesh with one material this frame: drawn with one instanced call per camera.</summary>
internal sealed class DrawBatch
{
    private InstanceData[] instances = new InstanceData[8];
    private int[] layers = new int[8];
    private bool[] castShadows = new bool[8];

    public DrawBatch(Mesh mesh, Material material, int serial)
    {
        Serial = serial;
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    /// <summary>Creation order: keeps the draw order of equal batches stable from frame to frame.</summary>
    public int Serial { get; }

    public Material Material { get; }

    public int Count { get; private set; }

    /// <summary>Frames in a row with no instance; old empty batches are dropped so dead meshes are not held.</summary>
    public int IdleFrames { get; set; }

    /// <summary>Every instance is on one layer mask bit set and casts shadows: cameras can skip filtering.</summary>
    public int LayerMaskUnion { get; private set; }

    public bool AllCastShadows { get; private set; } = true;

    public bool IsTransparent => Material.Transparent || Material.RenderQueue >= 3000;

    public InstanceData[] Instances => instances;

    public int LayerAt(int i) => layers[i];

    public bool CastsShadowAt(int i) => castShadows[i];

    public void Add(in System.Numerics.Matrix4x4 model, Color tint, int layer, bool castShadow, bool receiveShadows = true)
    {
        if (Count == instances.Length)
        {
            var n = Count * 2;
            Array.Resize(ref instances, n);
            Array.Resize(ref layers, n);
            Array.Resize(ref castShadows, n);
        }
        instances[Count].Model = model;
        instances[Count].Tint = tint.ToVector4();
        instances[Count].Flags = new System.Numerics.Vector4(receiveShadows ? 1f : 0f, 0f, 0f, 0f);
        layers[Count] = layer;
        castShadows[Count] = castShadow;
        LayerMaskUnion |= 1 << layer;
        AllCastShadows &= castShadow;
        Count++;
    }

    public void Clear()
    {
        Count = 0;
        LayerMaskUnion = 0;
        AllCastShadows = true;
    }
}
