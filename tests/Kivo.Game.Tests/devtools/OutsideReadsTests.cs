using System.Reflection;
using System.Text.RegularExpressions;

namespace Kivo.Game.Tests.devtools;

/// <summary>
/// The game reads the wall clock, timers and the shared random numbers only through the run's
/// outside readings (<c>World.Outside</c>, the world's random source): a direct read would make
/// recordings replay differently without any test noticing. The few direct reads that stamp what
/// is written out, or serve code running outside a world, are named here with the reason.
/// </summary>
public sealed partial class OutsideReadsTests
{
    private static readonly (Type Type, string Member)[] Forbidden =
    [
        (typeof(DateTime), "get_Now"),
        (typeof(DateTime), "get_UtcNow"),
        (typeof(DateTime), "get_Today"),
        (typeof(DateTimeOffset), "get_Now"),
        (typeof(DateTimeOffset), "get_UtcNow"),
        (typeof(Environment), "get_TickCount"),
        (typeof(Environment), "get_TickCount64"),
        (typeof(System.Diagnostics.Stopwatch), "GetTimestamp"),
        (typeof(System.Diagnostics.Stopwatch), "StartNew"),
        (typeof(Random), "get_Shared"),
    ];

    // Type and method (lambdas and iterators count as the method they are written in).
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["DesktopUserReportingClient.Gather"] = "a report's own time stamp, written into it",
        ["Profile.SaveLocal"] = "the name a damaged save is moved aside under",
        ["KivoUtils.GetRandomElements"] = "only when no world runs (the world's random source otherwise)",
        ["KivoUtils.RandomPercentage"] = "only when no world runs (the world's random source otherwise)",
        ["Utils.RandomCurveValue"] = "only when no world runs (the world's random source otherwise)",
        ["GameSceneSteps.UntilInRealTime"] = "a visual scene waiting in real time for a decoder process, not a game session",
    };

    [Fact]
    public void TheGameReadsTheClockAndSharedRandomnessOnlyThroughTheRunsOutsideReadings()
    {
        var forbidden = Forbidden.Select(f => f.Type.GetMethod(f.Member, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{f.Type.Name}.{f.Member} not found")).ToHashSet();
        var assembly = typeof(GameStartup).Assembly;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
                     .Cast<MethodBase>().Concat(type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)))
        {
            foreach (var called in Calls(method))
                if (forbidden.Contains(called)) found.Add($"{Owner(method)} calls {called.DeclaringType!.Name}.{called.Name}");
        }
        var unexplained = found.Where(f => !Allowed.ContainsKey(f[..f.IndexOf(" calls ", StringComparison.Ordinal)])).ToList();
        Assert.True(unexplained.Count == 0, "read through World.Outside instead (or explain the read here):\n" + string.Join('\n', unexplained));
        // A line of the list that no longer applies is removed, so the list stays true.
        var used = found.Select(f => f[..f.IndexOf(" calls ", StringComparison.Ordinal)]).ToHashSet();
        var stale = Allowed.Keys.Where(k => !used.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "these reads are gone; remove them from the list: " + string.Join(", ", stale));
    }

    // The method a piece of code is written in: lambdas, local functions, iterators and async
    // state machines are compiled into nested types and methods named after it.
    private static string Owner(MethodBase method)
    {
        var type = method.DeclaringType!;
        var name = method.Name;
        while (type.IsNested && type.Name.StartsWith('<'))
        {
            if (GeneratedName().Match(type.Name) is { Success: true } m && m.Groups[1].Value.Length > 0) name = m.Groups[1].Value;
            type = type.DeclaringType!;
        }
        if (GeneratedName().Match(name) is { Success: true } inner && inner.Groups[1].Value.Length > 0) name = inner.Groups[1].Value;
        return $"{type.Name}.{name}";
    }

    [GeneratedRegex("^<([^>]*)>")]
    private static partial Regex GeneratedName();

    // The methods a method's IL calls (call, callvirt, newobj, ldftn), resolved by their tokens.
    private static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            il = null;
        }
        if (il is null) yield break;
        for (var i = 0; i + 4 < il.Length; i++)
        {
            var op = il[i];
            var isCall = op is 0x28 or 0x6F or 0x73 || (op == 0xFE && il[i + 1] is 0x06 or 0x07);
            if (!isCall) continue;
            var at = op == 0xFE ? i + 2 : i + 1;
            if (at + 4 > il.Length) continue;
            var token = BitConverter.ToInt32(il, at);
            if ((token >> 24) is not (0x0A or 0x06 or 0x2B)) continue;
            MethodBase? called;
            try
            {
                called = method.Module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                continue;
            }
            if (called is not null) yield return called;
        }
    }
}
