using System.Diagnostics;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Bench.Render;

/// <summary>
/// Frame rate of the demo battle (200 zombies, 30 troopers) in the real window with the colour
/// shadow map against the depth map, in one run: the variants take turns in rounds so a busy
/// machine weighs on both alike; frames with shadows off are timed too, as the floor.
/// </summary>
public sealed class ShadowVariantBenchmark : IBenchmark
{
    private const int Rounds = 3;
    private const int SettleFrames = 30;
    private const int MeasuredFrames = 150;

    public string Name => "render.shadow_variant";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        DemoBattleScene.Build(world, () => host.Step());
        DemoBattleScene.Run(host, 300);
        var seconds = new Dictionary<ShadowVariant, double>();
        var variants = new[] { ShadowVariant.Depth, ShadowVariant.Colour, ShadowVariant.Off };
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var variant in variants)
                seconds[variant] = seconds.GetValueOrDefault(variant) + Time(host, variant);
        }
        double Fps(ShadowVariant v) => Rounds * MeasuredFrames / seconds[v];
        ShadowSettings.Variant = ShadowVariant.Depth;
        host.Step();
        WindowBench.Note(report, host, world);
        report.Note($"{Rounds} rounds of {MeasuredFrames} frames per variant after {SettleFrames} to settle");
        report.Result("render.shadow_variant_depth_fps", Fps(ShadowVariant.Depth), "fps");
        report.Result("render.shadow_variant_colour_fps", Fps(ShadowVariant.Colour), "fps");
        report.Result("render.shadow_variant_off_fps", Fps(ShadowVariant.Off), "fps");
        report.Result("render.shadow_variant_fps_ratio", Fps(ShadowVariant.Colour) / Fps(ShadowVariant.Depth), "ratio");
    }

    private static double Time(RaylibHost host, ShadowVariant variant)
    {
        ShadowSettings.Variant = variant;
        DemoBattleScene.Run(host, SettleFrames);
        var watch = Stopwatch.StartNew();
        DemoBattleScene.Run(host, MeasuredFrames);
        return watch.Elapsed.TotalSeconds;
    }
}
