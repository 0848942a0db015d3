using System.Reflection;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.VisualScenes;

namespace Kivo.Desktop.Scenes;

/// <summary>The visual scenes of the desktop program and the game, and how a run starts and drives one.</summary>
internal static class DesktopScenes
{
    private static readonly Lazy<VisualSceneCatalog> All = new(() =>
    {
        var assemblies = new List<Assembly> { typeof(DesktopScenes).Assembly };
        try
        {
            assemblies.Add(Assembly.Load(GameEntryLocator.GameAssemblyName));
        }
        catch (FileNotFoundException)
        {
            // Without the game there are still the desktop's own scenes.
        }
        return VisualSceneCatalog.From([.. assemblies]);
    });

    public static VisualSceneCatalog Catalog => All.Value;

    /// <summary>The list <c>--scenes</c> prints: one scene per line, name then description.</summary>
    public static string Listing()
    {
        var names = Catalog.Names;
        var width = names.Max(n => n.Length);
        return string.Join(Environment.NewLine, names.Select(n => $"  {n.PadRight(width)}  {Catalog.Describe(n)}"));
    }

    /// <summary>Builds the named scene in the host's world; the window's input (when there is one) stays live under the scene's.</summary>
    public static SceneDriver Begin(HostCore host, string name, GameLaunch launch)
    {
        IInputSource? device = host is HeadlessHost ? null : host.World.InputSource;
        var context = new SceneContext(host.World, launch.DataDirectory, launch.Seed, interactive: host is not HeadlessHost);
        return SceneDriver.Start(Catalog.Create(name), context, device);
    }

    /// <summary>
    /// Runs a headless scene until every step has been checked, the run ends or
    /// <paramref name="maxFrames"/> have run. Worker threads (the game's service checks) get a
    /// moment now and then, since headless frames take no time of their own.
    /// </summary>
    public static void RunHeadless(HeadlessHost host, SceneDriver driver, int? maxFrames = null)
    {
        while ((maxFrames is null || host.FramesRun < maxFrames) && !driver.Finished && host.Step())
            if ((host.FramesRun & 15) == 0) Thread.Sleep(1);
    }
}
