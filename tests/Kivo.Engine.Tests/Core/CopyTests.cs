/*
 * Checks World.Copy, which duplicates a scene object with its children and components.
 * MakeTemplate builds a two-level tree with references that point inside and outside it; tests
 * copy it and compare the fields, the hierarchy and the order of callbacks. The components write
 * their callbacks to the static Calls list, which the constructor empties before each test and
 * MakeTemplate empties again once the template stands.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tests.Core;

public sealed class CopyTests : IDisposable
{
    /// <summary>
    /// Static because the components write to it without knowing the test. This works only while
    /// tests run one after another.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly HeadlessHost host = new();

    public CopyTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private World World => host.World;

    /// <summary>
    /// Marked so that a copy gets its own Stats object instead of sharing the template's;
    /// references inside it are remapped as well.
    /// </summary>
    [CopyDeep]
    private sealed class Stats
    {
        public int level;
        public Piece? owner;
    }

    /// <summary>
    /// Has one member for each kind of value a copy must treat in its own way: plain values,
    /// references, collections, shared assets, delegates, runtime state and a readonly collection.
    /// </summary>
    private class Piece : Behaviour
    {
        public string id = "p";
        public int hp = 5;
        private float speed = 1f;
        public Transform? hand;
        public SceneObject? outside;
        public List<Piece> friends = new();
        public Transform[] points = [];
        public object? anything;
        public Mesh? mesh;
        public float[] numbers = [];
        public Stats stats = new();
        /// <summary>
        /// Delegates are not copied, alone or inside collections: the copy's callback is null and
        /// its lists are empty. The same goes for the Hit event.
        /// </summary>
        public Action? callback;
        public Action[] listeners = [];
        public List<Action<int>> typedListeners = new();
        public event Action? Hit;
        [RuntimeState] public int counter = 7;
        /// <summary>
        /// The field target puts the attribute on the hidden backing field, where the value is
        /// stored, so the property restarts at 3 in a copy.
        /// </summary>
        [field: RuntimeState] public int RuntimeProperty { get; set; } = 3;
        /// <summary>
        /// Copies keep the dictionary their own initializer made, so entries of the template do not
        /// carry over.
        /// </summary>
        public readonly Dictionary<string, int> cache = new();
        /// <summary>
        /// Records hp as OnCreated sees it; -1 means the callback has not run. This shows whether
        /// values were copied before creation.
        /// </summary>
        public int seenHpAtCreation = -1;

        public int Power { get; set; }

        public float Speed
        {
            get => speed;
            set => speed = value;
        }

        public bool HasHitHandlers => Hit is not null;

        public void RaiseHit() => Hit?.Invoke();

        protected internal override void OnCreated()
        {
            seenHpAtCreation = hp;
            Calls.Add(id + ".created");
        }

        protected internal override void OnEnabled() => Calls.Add(id + ".enabled");
    }

    private sealed class DerivedPiece : Piece
    {
        private int extra;

        public int Extra
        {
            get => extra;
            set => extra = value;
        }
    }

    private sealed class Aware : Behaviour, ICopyAware
    {
        public Component? original;
        public bool mapResolvedRoot;
        public bool throwOnCopy;

        /// <summary>
        /// Runs on the new component, with the template's component as source. Its fields are
        /// filled in by then, which is how throwOnCopy, set on the template, makes the copy throw.
        /// </summary>
        public void OnCopied(Component source, CopyMap map)
        {
            if (throwOnCopy) throw new InvalidOperationException("refused");
            original = source;
            mapResolvedRoot = ReferenceEquals(map.Resolve(map.SourceRoot), map.CopyRoot);
            Calls.Add("aware.copied");
        }

        protected internal override void OnCreated() => Calls.Add("aware.created");
    }

    /// <summary>
    /// Builds Zombie with its child Hand, plus a separate Outside object that is always active. The
    /// root piece refers to both sides through single fields, a list, an array and an object-typed
    /// field, and its stats point back to itself.
    /// </summary>
    private (SceneObject Root, Piece RootPiece, Piece ChildPiece, SceneObject Outside) MakeTemplate(bool active = false)
    {
        var outside = new SceneObject(World, "Outside");
        var root = new SceneObject(World, "Zombie", active: active);
        var child = new SceneObject(World, "Hand", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rootPiece = root.AddComponent<Piece>();
        rootPiece.id = "root";
        var childPiece = child.AddComponent<Piece>();
        childPiece.id = "child";
        var outsidePiece = outside.AddComponent<Piece>();
        outsidePiece.id = "outside";
        rootPiece.hand = child.Transform;
        rootPiece.outside = outside;
        rootPiece.friends = [childPiece, outsidePiece];
        rootPiece.points = [child.Transform, outside.Transform];
        rootPiece.anything = childPiece;
        rootPiece.stats.level = 4;
        rootPiece.stats.owner = rootPiece;
        // Drops the entries made while building, such as those of the active Outside object, so
        // that tests see only what copying adds.
        Calls.Clear();
        return (root, rootPiece, childPiece, outside);
    }

    [Fact]
    public void ReferencesInsideTheTreeAreRemappedAndOutsideOnesKept()
    {
        var (template, piece, _, outside) = MakeTemplate();
        piece.mesh = new Mesh("m", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.White, Color.White, Color.White], [0, 1, 2]);
        piece.numbers = [1f, 2f];

        var copy = World.Copy(template, activate: true);
        var copyPiece = copy.GetComponent<Piece>()!;
        var copyChild = copy.Transform.GetChild(0);

        Assert.NotSame(template, copy);
        Assert.Same(copyChild, copyPiece.hand);
        Assert.Same(outside, copyPiece.outside);
        // The list itself is new, and its elements are decided one by one: the child piece becomes
        // the copied child's piece, while the outside piece stays the same object.
        Assert.Same(copyChild.SceneObject.GetComponent<Piece>(), copyPiece.friends[0]);
        Assert.Same(outside.GetComponent<Piece>(), copyPiece.friends[1]);
        Assert.NotSame(piece.friends, copyPiece.friends);
        Assert.Equal([copyChild, outside.Transform], copyPiece.points);
        Assert.Same(copyChild.SceneObject.GetComponent<Piece>(), copyPiece.anything);
        // The mesh is shared between both pieces, unlike the array of numbers, which is
        // duplicated.
        Assert.Same(piece.mesh, copyPiece.mesh);
        Assert.Equal([1f, 2f], copyPiece.numbers);
        Assert.NotSame(piece.numbers, copyPiece.numbers);
        Assert.NotSame(piece.stats, copyPiece.stats);
        Assert.Equal(4, copyPiece.stats.level);
        Assert.Same(copyPiece, copyPiece.stats.owner);
        Assert.Equal(new Vector3(0, 1, 0), copyChild.LocalPosition);
        Assert.Equal("Hand", copyChild.SceneObject.Name);
    }

    [Fact]
    public void PrivateInheritedAndPropertyValuesAreCopiedButRuntimeStateIsNot()
    {
        var template = new SceneObject(World, "T", active: false);
        var piece = template.AddComponent<DerivedPiece>();
        // Every value differs from its initializer, so a member left at its default shows up.
        // Extra and Speed sit in private fields, and Speed's is declared in the base class.
        piece.hp = 9;
        piece.Speed = 2.5f;
        piece.Power = 11;
        piece.Extra = 42;
        piece.Enabled = false;
        piece.callback = () => { };
        piece.listeners = [() => { }];
        piece.typedListeners.Add(_ => { });
        piece.Hit += () => { };
        piece.counter = 99;
        piece.RuntimeProperty = 99;
        piece.cache["k"] = 1;

        var copy = World.Copy(template, activate: true).GetComponent<DerivedPiece>()!;

        Assert.Equal((9, 2.5f, 11, 42, false), (copy.hp, copy.Speed, copy.Power, copy.Extra, copy.Enabled));
        Assert.Null(copy.callback);
        Assert.Empty(copy.listeners);
        Assert.Empty(copy.typedListeners);
        Assert.False(copy.HasHitHandlers);
        // 7 and 3 are the initializer values, not the 99 set on the template.
        Assert.Equal((7, 3), (copy.counter, copy.RuntimeProperty));
        Assert.Empty(copy.cache);
        Assert.NotSame(piece.cache, copy.cache);
    }

    /// <summary>
    /// The copy is active if either flag is set, and the template's own state never changes. An
    /// inactive copy runs no callbacks at all; an active one finishes created and enabled on the
    /// root before the child starts.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void CopyIsActiveWhenTheTemplateIsOrWhenAsked(bool templateActive, bool activate, bool expectActive)
    {
        var (template, _, _, _) = MakeTemplate(templateActive);

        var copy = World.Copy(template, activate: activate);

        Assert.Equal(expectActive, copy.ActiveSelf);
        Assert.Equal(templateActive, template.ActiveSelf);
        Assert.Equal(expectActive ? ["root.created", "root.enabled", "child.created", "child.enabled"] : [], Calls);
    }

    [Fact]
    public void CreationRunsAfterTheWholeTreeHasItsValuesAndCopyAwareRunsBeforeIt()
    {
        var (template, piece, _, _) = MakeTemplate(active: false);
        piece.hp = 12;
        template.AddComponent<Aware>();

        var copy = World.Copy(template, activate: true);

        // Creation that ran before the values were copied would have seen the initial 5.
        Assert.Equal(12, copy.GetComponent<Piece>()!.seenHpAtCreation);
        // Aware was added to the root after Piece, so being first shows that OnCopied runs before
        // any creation callback, not merely in component order.
        Assert.Equal("aware.copied", Calls[0]);
        var aware = copy.GetComponent<Aware>()!;
        Assert.Same(template.GetComponent<Aware>(), aware.original);
        Assert.True(aware.mapResolvedRoot);
    }

    [Fact]
    public void CopiesGetFreshLifecycleAndRunFrames()
    {
        var (template, _, _, _) = MakeTemplate(active: true);
        // Lets the template finish its own callbacks first, so a "root.created" found after the
        // Clear can only come from the copy.
        host.Step();
        Calls.Clear();

        var copy = World.Copy(template);
        host.Step();

        Assert.Contains("root.created", Calls);
        Assert.True(copy.GetComponent<Piece>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void CopyingADestroyedTemplateFailsNamingItAndMakesNothing()
    {
        var (template, _, _, _) = MakeTemplate();
        World.DestroyImmediate(template);
        // Counted after the destruction, so that only objects made by the failed copy could change
        // it.
        var before = World.LiveObjectCount;

        var e = Assert.Throws<InvalidOperationException>(() => World.Copy(template));

        Assert.Contains("'Zombie'", e.Message);
        Assert.Equal(before, World.LiveObjectCount);
    }

    [Fact]
    public void AFailureWhileCopyingLeavesNoHalfMadeCopy()
    {
        var (template, _, _, _) = MakeTemplate();
        template.AddComponent<Aware>().throwOnCopy = true;
        var before = World.LiveObjectCount;
        var roots = World.ActiveStage.Roots.Count;

        var e = Assert.Throws<InvalidOperationException>(() => World.Copy(template, activate: true));

        // The exception thrown in OnCopied says only "refused", so the template's name has to be
        // added by Copy.
        Assert.Contains("'Zombie'", e.Message);
        Assert.Equal(before, World.LiveObjectCount);
        Assert.Equal(roots, World.ActiveStage.Roots.Count);
        // The failure comes before any lifecycle callback, so no component was ever told that it
        // had been created.
        Assert.Empty(Calls);
    }

    [Fact]
    public void GenericCopyReturnsTheMatchingComponentPlacedInWorldUnderAParent()
    {
        var (_, _, childPiece, outside) = MakeTemplate();
        outside.Transform.Position = new Vector3(10, 0, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // Given a component, Copy duplicates the object that holds it and returns the matching
        // component. The position is in world space: under a parent at x = 10 the copy still ends
        // up at (1, 2, 3).
        var copy = World.Copy(childPiece, new Vector3(1, 2, 3), rotation, outside.Transform, activate: true);

        Assert.Equal("child", copy.id);
        Assert.NotSame(childPiece, copy);
        Assert.Same(outside.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// The copy is attached to Hand, a part of the tree being copied. The children to copy must
    /// therefore be settled before attaching, or the copy would contain itself; the copied Hand has
    /// to end up with no children.
    /// </summary>
    [Fact]
    public void CopyingUnderTheTemplateItselfCopiesTheTreeOnce()
    {
        var (template, _, _, _) = MakeTemplate(active: true);

        var copy = World.Copy(template, template.Transform.GetChild(0));

        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.Same(copy.Transform, template.Transform.GetChild(0).GetChild(0));
        Assert.Equal(0, copy.Transform.GetChild(0).ChildCount);
    }
}
