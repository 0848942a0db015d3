using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Navigation;
using Kivo.Engine.Rendering;

/// <summary>
/// Finds the navigation agent on its object and, while <see cref="ShowPaths"/> is set (the
/// developer panels are visible), draws the agent's path to its destination in
/// <see cref="GizmosColor"/>: a thin strip along the ground and a small block at the end.
/// </summary>
public sealed class AgentDebug : Behaviour, IRenderSource
{
    public const float LineWidth = 0.08f;
    public const float LineLift = 0.05f;
    public const float EndSize = 0.25f;

    static AgentDebug() => StaticState.Register(static () => ShowPaths = false);

    private static readonly Mesh Block = Primitives.Box("Agent path", Vector3.One, Color.White);
    private static readonly Material Unlit = new("Agent path", Color.White, "Unlit") { Unlit = true };

    public Color GizmosColor = new(0f, 0f, 1f, 1f);
    [RuntimeState] public NavigationAgent? agent;

    /// <summary>Whether agents' paths are drawn; the developer tools keep it in step with the developer panels.</summary>
    public static bool ShowPaths { get; set; }

    protected override void OnCreated() => agent = GetComponent<NavigationAgent>();

    protected override void OnEnabled() => World.GetSystem<RenderRegistry>().AddSource(this);

    protected override void OnDisabled() => World.GetSystem<RenderRegistry>().RemoveSource(this);

    public void Collect(IDrawList list)
    {
        if (!ShowPaths || agent is null || !agent.HasPath) return;
        var lift = new Vector3(0f, LineLift, 0f);
        var start = agent.PathStart + lift;
        var end = agent.PathEnd + lift;
        var along = end - start;
        var length = along.Length();
        var layer = SceneObject.Layer;
        if (length > 1e-4f)
        {
            var strip = Matrix4x4.CreateScale(LineWidth, LineWidth * 0.25f, length)
                        * Matrix4x4.CreateFromQuaternion(MathEx.LookRotation(along / length))
                        * Matrix4x4.CreateTranslation((start + end) * 0.5f);
            list.Add(Block, Unlit, strip, GizmosColor, layer, castShadows: false, receiveShadows: false);
        }
        var marker = Matrix4x4.CreateScale(EndSize) * Matrix4x4.CreateTranslation(end + new Vector3(0f, EndSize * 0.5f, 0f));
        list.Add(Block, Unlit, marker, GizmosColor, layer, castShadows: false, receiveShadows: false);
    }
}
