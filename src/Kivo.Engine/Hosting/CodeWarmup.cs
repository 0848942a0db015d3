using System.Diagnostics;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Hosting;

/// <summary>
/// Compiles the methods of some assemblies on background threads, so the code a frame first runs
/// (the first battle, the first collapse, the first boss) is not compiled on the main thread in the
/// middle of a frame. Only code is prepared: no type is initialised and no method runs. Methods of
/// open generic types and generic methods cannot be prepared without their type arguments and are
/// left to the runtime, as is anything that fails to prepare.
/// </summary>
public sealed class CodeWarmup
{
    private readonly Task task;
    private int prepared;

    private CodeWarmup(IReadOnlyList<Assembly> assemblies, int threads)
    {
        var watch = Stopwatch.StartNew();
        task = Task.Run(() =>
        {
            var methods = MethodsOf(assemblies, out var components);
            var workers = new Thread[Math.Max(1, threads)];
            for (var w = 0; w < workers.Length; w++)
            {
                var first = w;
                workers[w] = new Thread(() => Prepare(methods, first, workers.Length))
                {
                    IsBackground = true,
                    Name = "code warm-up " + w,
                    Priority = ThreadPriority.BelowNormal,
                };
                workers[w].Start();
            }
            // Copy plans are emitted code too: build the components' plans here, not at their first copy.
            PrepareCopyPlans(components);
            foreach (var worker in workers) worker.Join();
            Elapsed = watch.Elapsed;
            Methods = methods.Count;
        });
    }

    /// <summary>Done when every method was prepared (or given up on).</summary>
    public Task Completion => task;

    public bool IsDone => task.IsCompleted;

    /// <summary>Methods looked at, once done.</summary>
    public int Methods { get; private set; }

    /// <summary>Methods prepared so far.</summary>
    public int Prepared => Volatile.Read(ref prepared);

    /// <summary>How long the whole warm-up took, once done.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>Starts preparing every method of <paramref name="assemblies"/> on <paramref name="threads"/> background threads.</summary>
    public static CodeWarmup Start(IEnumerable<Assembly> assemblies, int threads)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return new CodeWarmup(assemblies.Distinct().ToList(), threads);
    }

    /// <summary>
    /// Whether <paramref name="assembly"/> carries code compiled ahead (ReadyToRun): its file has a
    /// native code header. False when it cannot be told (no file, an unreadable one).
    /// </summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (string.IsNullOrEmpty(assembly.Location)) return false;
        try
        {
            using var stream = File.OpenRead(assembly.Location);
            using var reader = new PEReader(stream);
            return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static List<RuntimeMethodHandle> MethodsOf(IReadOnlyList<Assembly> assemblies, out List<Type> components)
    {
        var handles = new List<RuntimeMethodHandle>();
        components = [];
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters || type.IsInterface) continue;
                if (!type.IsAbstract && typeof(Component).IsAssignableFrom(type)) components.Add(type);
                foreach (var method in type.GetMethods(Declared)) AddIfPreparable(handles, method);
                foreach (var ctor in type.GetConstructors(Declared))
                    if (!ctor.IsStatic) AddIfPreparable(handles, ctor);
            }
        }
        return handles;
    }

    private static void AddIfPreparable(List<RuntimeMethodHandle> handles, MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        var flags = method.MethodImplementationFlags;
        if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        handles.Add(method.MethodHandle);
    }

    private static void PrepareCopyPlans(List<Type> components)
    {
        foreach (var type in components)
        {
            try
            {
                var plan = CopyPlan.For(type);
                RuntimeHelpers.PrepareDelegate(plan.Create);
                RuntimeHelpers.PrepareDelegate(plan.CopyFields);
            }
            catch (InvalidOperationException)
            {
                // Not copyable (no parameterless constructor): it never is copied, so there is no plan to make.
            }
        }
    }

    private void Prepare(List<RuntimeMethodHandle> methods, int first, int stride)
    {
        for (var i = first; i < methods.Count; i += stride)
        {
            try
            {
                RuntimeHelpers.PrepareMethod(methods[i]);
                Interlocked.Increment(ref prepared);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or NotSupportedException or FileNotFoundException)
            {
                // Left to the runtime: it compiles the method on its first call as it would anyway.
            }
        }
    }
}
