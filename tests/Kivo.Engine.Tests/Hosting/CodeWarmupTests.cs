/*
 * Tests compiling an assembly's methods ahead of use, and telling precompiled assemblies from
 * others. The warm-up runs over this test assembly itself, so the nested types serve as samples:
 * one with a static constructor that leaves a trace, and one open generic.
 */
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Hosting;

public sealed class CodeWarmupTests
{
    private static class InitialiserLog
    {
        public static volatile bool Ran;
    }

    private sealed class WithInitialiser
    {
        /// <summary>
        /// An explicit static constructor runs at the first use of a member, so the flag stays
        /// false until Twice is called below.
        /// </summary>
        static WithInitialiser() => InitialiserLog.Ran = true;

        public static int Twice(int x) => x * 2;
    }

    /// <summary>
    /// Its methods cannot be compiled without a type argument, so they must be skipped rather than
    /// counted as failures.
    /// </summary>
    private sealed class Generic<T>
    {
        public T? Value { get; set; }

        public static TOut Map<TOut>(Func<T, TOut> f, T x) => f(x);
    }

    [Fact]
    public async Task CompilesAnAssemblysMethodsWithoutRunningInitialisersAndSkipsOpenGenerics()
    {
        // The same assembly is listed twice to cover a repeated entry.
        var warmup = CodeWarmup.Start([typeof(CodeWarmupTests).Assembly, typeof(CodeWarmupTests).Assembly], threads: 2);
        await warmup.Completion.WaitAsync(TimeSpan.FromMinutes(2));

        Assert.True(warmup.IsDone);
        Assert.True(warmup.Methods > 10);
        // Everything prepared here is a plain method of a closed type: nothing is given up on.
        Assert.Equal(warmup.Methods, warmup.Prepared);
        Assert.False(InitialiserLog.Ran);
        Assert.Equal(4, WithInitialiser.Twice(2));
        Assert.True(InitialiserLog.Ran);
        Assert.Equal("3", Generic<int>.Map(x => x.ToString(System.Globalization.CultureInfo.InvariantCulture), 3));
    }

    [Fact]
    public void ABuildCompiledAheadIsToldFromOneThatIsNot()
    {
        // The shared framework ships compiled ahead; a test build does not.
        Assert.True(CodeWarmup.IsPrecompiled(typeof(object).Assembly));
        Assert.False(CodeWarmup.IsPrecompiled(typeof(CodeWarmupTests).Assembly));
    }
}
