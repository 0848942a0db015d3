/*
 * Checks random picking, emptiness tests, percentage rolls, angle helpers, the string list, the
 * object pool and curve editing. xUnit builds a new instance of the class for each test case, so
 * the host is created with seed 7 before the case runs and disposed after it. The random helpers
 * take no generator: they draw from a sequence that creating a host restarts, which makes the
 * statistical checks repeatable. Tests of components and pools build their objects in the world of
 * that same host.
 */
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.framework;

public sealed class KivoUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 7);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The count is clamped to 0 through 5, the length of the source: 8 gives 5 elements and -1
    /// gives none, without an exception.
    /// </summary>
    [Theory]
    [InlineData(8, 5)]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void RandomElementsAreADistinctSubsetOfTheClampedSize(int count, int expected)
    {
        int[] source = [1, 2, 3, 4, 5];
        var picked = KivoUtils.GetRandomElements(source, count);
        Assert.Equal(expected, picked.Count);
        // The source values differ from one another, so a repeated value would mean that one
        // element was picked twice.
        Assert.Equal(picked.Count, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, source));
        // The caller's array must keep its order; shuffling it in place would fail here.
        Assert.Equal([1, 2, 3, 4, 5], source);
    }

    [Fact]
    public void EveryElementAndOrderCanComeUp()
    {
        var firsts = new HashSet<int>();
        var orders = new HashSet<string>();
        // Three elements have 3! = 6 orders, so 400 rounds give about 67 of each if the picks are
        // even.
        for (var i = 0; i < 400; i++)
        {
            var all = KivoUtils.GetRandomElements(new[] { 1, 2, 3 }, 3);
            firsts.Add(all[0]);
            orders.Add(string.Join("", all));
        }
        Assert.Equal(3, firsts.Count);
        Assert.Equal(6, orders.Count);
    }

    [Fact]
    public void TheSameSeedPicksTheSame()
    {
        var a = KivoUtils.GetRandomElements(Enumerable.Range(0, 50), 10);
        // The first pick must come before this line: creating a second host with seed 7 restarts
        // the sequence, and the next pick then repeats the first.
        using var again = new HeadlessHost(seed: 7);
        Assert.Equal(a, KivoUtils.GetRandomElements(Enumerable.Range(0, 50), 10));
    }

    /// <summary>
    /// An empty source gives the default of its type: null for strings but 0 for ints, where a
    /// caller cannot tell it from a picked 0.
    /// </summary>
    [Fact]
    public void ARandomElementOfNothingIsNone()
    {
        Assert.Null(KivoUtils.GetRandomElement(Array.Empty<string>()));
        Assert.Equal(0, KivoUtils.GetRandomElement(Array.Empty<int>()));
        Assert.Equal("only", KivoUtils.GetRandomElement(new[] { "only" }));
    }

    /// <summary>
    /// The Where rows have no ready count and must be enumerated to be judged; the last one yields
    /// just the value 2, so it is not empty.
    /// </summary>
    public static TheoryData<IEnumerable<int>?, bool> Sequences => new()
    {
        { null, true },
        { Array.Empty<int>(), true },
        { new List<int> { 1 }, false },
        { Enumerable.Empty<int>().Where(x => x > 0), true },
        { Enumerable.Range(0, 3).Where(x => x > 1), false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EmptinessCoversNoneCollectionsAndLazySequences(IEnumerable<int>? sequence, bool empty) =>
        Assert.Equal(empty, KivoUtils.IsNullOrEmpty(sequence));

    /// <summary>
    /// False in the second column means that the roll must fail on all 2000 tries, so an edge value
    /// let through now and then would show.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    public void PercentageRollsAtTheEdgesAreCertain(float percent, bool always)
    {
        for (var i = 0; i < 2000; i++) Assert.Equal(always, KivoUtils.RandomPercentage(percent));
    }

    [Fact]
    public void RadiansUseTheSinglePrecisionFactor()
    {
        // The double overload uses the float factor widened to double. It gives about 3.14159263
        // for 180 degrees, so Math.PI / 180 would fail this exact comparison.
        Assert.Equal(180 * 0.01745329238474369, KivoUtils.ToRadians(180.0));
        Assert.Equal(180f * 0.017453292f, KivoUtils.ToRadians(180f));
    }

    /// <summary>
    /// Both ends of the range are allowed: 720 loses one turn and stays at 360, while -720 gains
    /// two turns and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(-720f, 0f)]
    [InlineData(725f, 5f)]
    public void AnglesAreBroughtIntoZeroTo360(float angle, float expected) =>
        Assert.Equal(expected, MathUtils.Clamp360(angle), 3);

    /// <summary>
    /// Near 1e30 neighbouring floats lie far more than 360 apart, so taking off one turn changes
    /// nothing. The exact angle is lost, hence a check of the range alone.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    public void HugeAnglesEndInRange(float angle) => Assert.InRange(MathUtils.Clamp360(angle), 0f, 360f);

    [Fact]
    public void NotANumberPassesThroughAndAnInfiniteAngleIsRefused()
    {
        // Neither loop runs for NaN, so it comes back as it went in; an infinite angle never would.
        Assert.True(float.IsNaN(MathUtils.Clamp360(float.NaN)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.Clamp360(float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.Clamp360(float.NegativeInfinity));
    }

    [Fact]
    public void TheStringListFindsByExactName()
    {
        var list = new SceneObject(host.World, "Names").AddComponent<StringList>();
        list.strings = ["Zombie", "Boss"];
        Assert.Equal(2, list.Count);
        Assert.Equal("Boss", list[1]);
        Assert.True(list.Contains("Zombie"));
        Assert.False(list.Contains("zombie"));
        Assert.Throws<IndexOutOfRangeException>(() => list[2]);
    }

    [Fact]
    public void ThePoolHandsBackTheLastReturnedThenFreshCopies()
    {
        // Spawn leaves a copy inactive like this template, so whoever takes one has to activate
        // it.
        var template = new SceneObject(host.World, "Coin", active: false);
        // The 4 does not put four copies in stock: with three objects out at the end, one would
        // remain, yet the last assertion counts 0.
        var pool = new ObjectPool<SceneObject>(template, 4);
        var a = pool.Spawn();
        var b = pool.Spawn();
        Assert.NotSame(a, b);
        Assert.False(a.ActiveSelf);

        // Returned objects come back last in, first out: a then b go in, b then a come out, and
        // the third call has to make a new copy.
        pool.Despawn(a);
        pool.Despawn(b);
        Assert.Same(b, pool.Spawn());
        Assert.Same(a, pool.Spawn());
        var fresh = pool.Spawn();
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);

        // A destroyed object and null are both ignored on return, so the pool cannot hand out a
        // dead object later.
        fresh.Destroy();
        host.Step();
        pool.Despawn(fresh);
        pool.Despawn(null!);
        Assert.Equal(0, pool.InactiveCount);
    }

    [Fact]
    public void APoolOfComponentsCopiesTheirObjects()
    {
        var template = new SceneObject(host.World, "Coin", active: false).AddComponent<StringList>();
        template.strings = ["x"];
        var pool = new ObjectPool<StringList>(template, 0);
        var copy = pool.Spawn();
        Assert.NotSame(template, copy);
        Assert.Equal(["x"], copy.strings);
        // The type parameter accepts string at compile time, so an unsuitable template is refused
        // when the pool is constructed.
        Assert.Throws<ArgumentException>(() => new ObjectPool<string>("not an object", 1));
    }

    /// <summary>
    /// The result is true when a key at the same time was replaced and false when one was added; an
    /// added key is placed by time, here between 0 and 1.
    /// </summary>
    [Fact]
    public void AKeyAtAnExistingTimeReplacesItAndANewTimeAddsOne()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 2));
        Assert.True(KivoUtils.AddOrEditKeyFrame(curve, new Keyframe(1, 5)));
        Assert.Equal([1f, 5f], curve.Keys.Select(k => k.Value));

        Assert.False(KivoUtils.AddOrEditKeyFrame(curve, new Keyframe(0.5f, 9)));
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void RandomCurveValuesStayWithinTheKeys()
    {
        var curve = AnimationCurve.Linear(2, 10, 4, 20);
        var values = Enumerable.Range(0, 500).Select(_ => Utils.RandomCurveValue(curve)).ToList();
        Assert.All(values, v => Assert.InRange(v, 10f, 20f));
        // The keys span values 10 to 20, so a spread above 8 shows that the draws cover most of
        // the curve and do not cling to one spot.
        Assert.True(values.Max() - values.Min() > 8f);
        Assert.Throws<ArgumentException>(() => Utils.RandomCurveValue(new AnimationCurve()));
    }
}
