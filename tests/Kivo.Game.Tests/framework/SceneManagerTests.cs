/*
 * Checks how the scene manager queues and carries out requests to open, close, preload and reload
 * screens. A test prepares screens on the bench, queues requests and steps the host frame by
 * frame. A request that needs a load starts in one frame and gets its stage in the next, and the
 * following request waits for a frame after the current one has ended; the step counts in the
 * tests follow from this. Recording screens write their Init, In, Out and Back calls into one
 * shared list, so an assertion on that list checks both what was called and in which order.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Input;

namespace Kivo.Game.Tests.framework;

public sealed class SceneManagerTests : IDisposable
{
    private readonly ScreenBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// The first read creates the manager, which adopts the screens loaded by then, so a test has
    /// to call Preloaded before it touches this property.
    /// </summary>
    private SceneManager Manager => bench.Manager;

    /// <summary>
    /// Entries read like "gameplay.Init(hello)"; an Init without data is written with empty
    /// brackets.
    /// </summary>
    private List<string> Calls => bench.Calls;

    [Fact]
    public void CreationMakesTheThreeContainersAndAdoptsLoadedScreens()
    {
        var menu = bench.Preloaded<RecordingScene>("Menu", "menu");
        var dialog = bench.Preloaded<RecordingPopup>("Dialog", "dialog");
        var gameplay = bench.Preloaded<RecordingScene>("Gameplay", "gp");

        Assert.False(SceneManager.Initialized);
        // Reading the property is enough to create the manager, as the checks on either side show.
        _ = Manager;
        Assert.True(SceneManager.Initialized);
        Assert.Equal(["pool", "scenes", "popups"], Manager.Transform.Children.Select(c => c.SceneObject.Name));
        // Adopted screens are sorted by kind and keep their loading order, so the dialog loaded
        // between the two scenes does not appear here.
        Assert.Equal([menu, gameplay], Manager.VisibleScenes);
        Assert.Equal([dialog], Manager.VisiblePopups);
        Assert.Same(Manager.SceneNode, menu.Transform.Parent);
        Assert.Same(Manager.PopupNode, dialog.Transform.Parent);
        Assert.Equal("Menu", menu.SceneObject.Name);
        // The stage name Menu yields the id END, whereas Gameplay yields an id of its own. Held
        // screens are keyed by stage name, which keeps those with the id END apart.
        Assert.Equal(SceneID.END, menu.id);
        Assert.Equal(SceneID.Gameplay, gameplay.id);
        Assert.Same(gameplay, Manager.HeldScenes["Gameplay"]);

        bench.Host.Step();
        // The adopted stages are unloaded; the screens survive under the manager.
        Assert.Null(bench.World.FindObject("root-menu"));
        Assert.True(menu.IsAlive);
        // Adoption calls neither Init nor In: these screens count as already shown.
        Assert.Empty(Calls);
    }

    [Fact]
    public void OpeningAScreenLoadsItInitsItAndAnimatesItIn()
    {
        Manager.OpenScene(SceneID.Gameplay, "hello", SceneOpenType.Additive);
        Assert.Equal(1, Manager.QueuedActionCount); // only queued
        bench.Host.Step(); // request starts, load begins
        Assert.Empty(Calls);
        bench.Host.Step(); // stage loaded and adopted
        var gameplay = bench.Held<RecordingScene>();
        Assert.Equal(["gameplay.Init(hello)", "gameplay.In"], Calls);
        Assert.Equal([gameplay], Manager.VisibleScenes);
        Assert.Same(Manager.SceneNode, gameplay.Transform.Parent);
        Assert.Equal("Gameplay", gameplay.SceneObject.Name);
        Assert.Equal(SceneID.Gameplay, gameplay.id);
        // The screen reports its In at once, so the request ends in the same frame in which its
        // stage was loaded.
        Assert.Null(Manager.CurrentAction);
        bench.Host.Step();
        Assert.Null(bench.World.FindObject("gameplay-extra")); // the rest of the stage went with it
    }

    [Fact]
    public void TheNextRequestStartsOnlyInAFrameAfterTheCurrentOneEnded()
    {
        // With holdIn the screen does not report until FinishIn is called, which keeps the open
        // request running for as long as the test needs.
        bench.GameplayScreen = w => ScreenBench.Make<RecordingScene>(w, "gameplay", holdIn: true);
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        Manager.CloseScene();
        // Five frames would be plenty for the queued close to run if it did not wait for the open.
        bench.Host.Step(5);
        Assert.Equal(["gameplay.Init()", "gameplay.In"], Calls);
        Assert.Equal(SceneManager.ActionType.OpenScene, Manager.CurrentAction!.type);

        // The report ends the open request outside a frame, yet the close does not start from
        // within that call; it takes the next step.
        bench.Held<RecordingScene>().FinishIn();
        Assert.Equal(["gameplay.Init()", "gameplay.In"], Calls);
        bench.Host.Step();
        Assert.Equal(["gameplay.Init()", "gameplay.In", "gameplay.Out"], Calls);
    }

    [Fact]
    public void OpeningAShownScreenEndsAtOnceAndAPooledOneComesBackWithoutALoad()
    {
        Manager.OpenScene(SceneID.Gameplay, 1, SceneOpenType.Additive);
        Manager.OpenScene(SceneID.Gameplay, 2, SceneOpenType.Additive);
        // The first open takes frames 1 and 2, and the second starts and ends in frame 3. Its data
        // is dropped: there is no Init(2).
        bench.Host.Step(4);
        Assert.Equal(["gameplay.Init(1)", "gameplay.In"], Calls);

        Manager.CloseScene();
        Manager.OpenScene(SceneID.Gameplay, 3, SceneOpenType.Additive);
        // The close takes one frame, and the open after it needs just one more because the screen
        // comes from the pool.
        bench.Host.Step(3);
        var gameplay = bench.Held<RecordingScene>();
        Assert.Equal(["gameplay.Init(1)", "gameplay.In", "gameplay.Out", "gameplay.Init(3)", "gameplay.In"], Calls);
        Assert.Equal(1, bench.GameplayLoads);
        Assert.True(gameplay.SceneObject.ActiveSelf);
        Assert.Same(Manager.SceneNode, gameplay.Transform.Parent);
    }

    /// <summary>
    /// The aliveAfterClose choice decides what a close does: true parks the screen inactive in the
    /// pool, false destroys it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheTopScenePoolsOrDestroysIt(bool alive)
    {
        bench.GameplayScreen = w => ScreenBench.Make<RecordingScene>(w, "gameplay", alive: alive);
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        bench.Host.Step(2);
        var gameplay = bench.Held<RecordingScene>();

        Manager.CloseScene(SceneID.Gameplay);
        bench.Host.Step(2);
        Assert.Empty(Manager.VisibleScenes);
        // A pooled screen is still held under its name, while a destroyed one is forgotten, so
        // opening it again has to load.
        Assert.Equal(alive, Manager.HeldScenes.ContainsKey("Gameplay"));
        if (alive)
        {
            Assert.False(gameplay.SceneObject.ActiveSelf);
            Assert.Same(Manager.PoolNode, gameplay.Transform.Parent);
        }
        else
        {
            Assert.False(gameplay.IsAlive);
        }

        // Opening again: from the pool without a load, or loaded anew.
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        bench.Host.Step(3);
        // The count includes the first open: a pooled screen stays at one load, a destroyed one
        // needs a second.
        Assert.Equal(alive ? 1 : 2, bench.GameplayLoads);
        Assert.Single(Manager.VisibleScenes);
    }

    /// <summary>
    /// The first case empties the scene list and then closes a top scene that is no longer there;
    /// the second names a scene that is not held while the menu is shown.
    /// </summary>
    [Theory]
    [InlineData("top")]
    [InlineData("byId")]
    public void ClosingWithNothingToCloseEndsAtOnce(string how)
    {
        bench.Preloaded<RecordingScene>("Menu", "menu");
        if (how == "top")
        {
            // CloseScenes removes the menu without its Out animation, so "menu.Out" must be
            // missing in this case as well.
            Manager.CloseScenes();
            Manager.CloseScene();
        }
        else
        {
            Manager.CloseScene(SceneID.Gameplay); // not held
        }
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        // Each close ends in the frame it starts; the open starts in the frame after.
        bench.Host.Step(how == "top" ? 2 : 1);
        // No request is running, but the open is still waiting, which shows that it does not share
        // a frame with the close before it.
        Assert.Null(Manager.CurrentAction);
        Assert.Equal(1, Manager.QueuedActionCount);
        bench.Host.Step();
        Assert.Equal(SceneManager.ActionType.OpenScene, Manager.CurrentAction?.type);
        Assert.DoesNotContain("menu.Out", Calls);
    }

    /// <summary>
    /// The old scenes stay visible while the new one loads, so there is no frame without a scene.
    /// They then leave without an Out, the menu to the pool and the shop to be destroyed.
    /// </summary>
    [Fact]
    public void SingleKeepsOldScenesUntilTheNewOneLoadsThenPoolsOrDestroysThemWithoutAnimation()
    {
        var menu = bench.Preloaded<RecordingScene>("Menu", "menu", alive: true);
        var shop = bench.Preloaded<RecordingScene>("Shop", "shop", alive: false);
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Single);
        bench.Host.Step(); // load started
        Assert.Equal([menu, shop], Manager.VisibleScenes);

        bench.Host.Step(); // loaded: replacement in the same frame
        var gameplay = bench.Held<RecordingScene>();
        Assert.Equal([gameplay], Manager.VisibleScenes);
        Assert.Same(Manager.PoolNode, menu.Transform.Parent);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.True(Manager.HeldScenes.ContainsKey("Menu"));
        Assert.False(Manager.HeldScenes.ContainsKey("Shop"));
        // The shop left the held screens in the frame of the replacement; its object is checked
        // for destruction one frame later.
        bench.Host.Step();
        Assert.False(shop.IsAlive);
        Assert.Equal(["gameplay.Init()", "gameplay.In"], Calls);
    }

    /// <summary>
    /// A preload stops before showing: the scene gets its id and goes inactive into the pool, with
    /// no Init and no In until it is opened.
    /// </summary>
    [Fact]
    public void PreloadPoolsTheSceneWithItsIdAndAnOpenLaterNeedsNoLoad()
    {
        Manager.PreloadScene(SceneID.Gameplay);
        bench.Host.Step(2);
        var gameplay = bench.Held<RecordingScene>();
        Assert.False(gameplay.SceneObject.ActiveSelf);
        Assert.Same(Manager.PoolNode, gameplay.Transform.Parent);
        Assert.Equal(SceneID.Gameplay, gameplay.id);
        Assert.Empty(Manager.VisibleScenes);
        Assert.Empty(Calls);
        Assert.Null(Manager.CurrentAction);

        Manager.OpenScene(SceneID.Gameplay, "x", SceneOpenType.Additive);
        // One frame is enough here, since nothing has to load.
        bench.Host.Step();
        Assert.Equal(["gameplay.Init(x)", "gameplay.In"], Calls);
        Assert.Equal(1, bench.GameplayLoads);
    }

    [Fact]
    public void CloseScenesConsumesEverySceneWithoutAnimationAndReloadScenesReopensThem()
    {
        var menu = bench.Preloaded<RecordingScene>("Menu", "menu", alive: true);
        var gameplay = bench.Preloaded<RecordingScene>("Gameplay", "gp", alive: false);
        Manager.ReloadScenes();
        // The reload closes both scenes in this frame and puts one open request for each of them
        // in the queue.
        bench.Host.Step();
        Assert.Empty(Manager.VisibleScenes);
        Assert.Same(Manager.PoolNode, menu.Transform.Parent);
        Assert.Equal(2, Manager.QueuedActionCount); // OpenScene(END) for Menu, OpenScene(Gameplay)

        // Clearing the log makes the single error below belong to the reopening alone.
        bench.Log.Clear();
        // The menu fails in the first frame, Gameplay starts in the second and is loaded in the
        // third; the fourth is spare.
        bench.Host.Step(4);
        // The menu has no load name: one clear error, and the queue moves on to Gameplay.
        Assert.Single(bench.Log.Messages(LogLevel.Error), m => m.Contains("'InvalidScene'"));
        var reloaded = bench.Held<RecordingScene>();
        // The old Gameplay was not to stay alive after closing, so the scene that comes back is a
        // new object.
        Assert.NotSame(gameplay, reloaded);
        Assert.Equal([reloaded], Manager.VisibleScenes);
        Assert.Equal(["gameplay.Init()", "gameplay.In"], Calls);

        Manager.CloseScenes();
        bench.Host.Step();
        Assert.Empty(Manager.VisibleScenes);
        Assert.DoesNotContain("gameplay.Out", Calls);
    }

    /// <summary>
    /// The replacement takes over the place of the old scene in both the visible list and the
    /// sibling order. Without that it would land behind the menu, which was loaded second. The old
    /// scene gets no Out call.
    /// </summary>
    [Fact]
    public void ReloadOfADestroyOnCloseSceneReplacesItAtTheSamePosition()
    {
        var old = bench.Preloaded<RecordingScene>("Gameplay", "old", alive: false);
        var menu = bench.Preloaded<RecordingScene>("Menu", "menu");
        Manager.ReloadScene(SceneID.Gameplay, "again");
        bench.Host.Step(3);
        var fresh = bench.Held<RecordingScene>();
        Assert.False(old.IsAlive);
        Assert.Equal([fresh, menu], Manager.VisibleScenes);
        Assert.Equal(0, fresh.Transform.SiblingIndex);
        Assert.Equal(["gameplay.Init(again)", "gameplay.In"], Calls);
        Assert.Null(Manager.CurrentAction);
    }

    /// <summary>
    /// A scene that stays alive after closing is not replaced: the reload calls Init with the new
    /// data on the same object, with no In. As no animation will report, the request has to end by
    /// itself, or the close behind it would never run.
    /// </summary>
    [Fact]
    public void ReloadOfAnAliveAfterCloseSceneOnlyInitsAndEndsSoTheQueueGoesOn()
    {
        var gameplay = bench.Preloaded<RecordingScene>("Gameplay", "gp", alive: true);
        Manager.ReloadScene(SceneID.Gameplay, "data");
        Manager.CloseScene();
        bench.Host.Step();
        Assert.Equal(["gp.Init(data)"], Calls);
        Assert.Null(Manager.CurrentAction);
        bench.Host.Step();
        Assert.Equal(["gp.Init(data)", "gp.Out"], Calls);
        Assert.Equal(0, bench.GameplayLoads);
        Assert.True(gameplay.IsAlive);
    }

    /// <summary>
    /// The preload takes two frames and each reload one. Gameplay is held but pooled, GameManager
    /// is not held at all, and neither gets an Init.
    /// </summary>
    [Fact]
    public void ReloadOfAScreenThatIsNotShownEndsAtOnce()
    {
        Manager.PreloadScene(SceneID.Gameplay);
        Manager.ReloadScene(SceneID.Gameplay, null);
        Manager.ReloadScene(SceneID.GameManager, null);
        bench.Host.Step(4);
        Assert.Empty(Calls);
        Assert.Null(Manager.CurrentAction);
        Assert.Equal(0, Manager.QueuedActionCount);
    }

    [Fact]
    public void AReloadOfAShownPopupIsRefusedAndLeavesThePopupAsItWas()
    {
        // This popup would be destroyed on closing, the kind of screen that a scene reload
        // replaces, so a missing check would cost the popup its object.
        bench.GameplayScreen = w => ScreenBench.Make<RecordingPopup>(w, "p", alive: false);
        Manager.OpenPopup(SceneID.Gameplay, 1);
        bench.Host.Step(3);
        var popup = bench.Held<RecordingPopup>();
        Calls.Clear();

        Manager.ReloadScene(SceneID.Gameplay, 2);
        bench.Host.Step(3);

        Assert.Single(bench.Log.Messages(LogLevel.Error), m => m.Contains("only scenes can be reloaded"));
        Assert.True(popup.IsAlive);
        Assert.Equal([popup], Manager.VisiblePopups);
        Assert.Same(popup, Manager.HeldScenes["Gameplay"]);
        Assert.Empty(Calls);
        Assert.Null(Manager.CurrentAction);
    }

    /// <summary>
    /// A covered popup plays its Out and goes inactive but stays in the visible list, below the new
    /// one. Closing the upper popup therefore finds it there and plays its In again, without a
    /// second Init.
    /// </summary>
    [Fact]
    public void PopupOverPopupCoversTheFirstAndClosingRevealsIt()
    {
        var dialog = bench.Preloaded<RecordingPopup>("Dialog", "dialog");
        bench.GameplayScreen = w => ScreenBench.Make<RecordingPopup>(w, "second", alive: false);
        Manager.OpenPopup(SceneID.Gameplay, "p");
        bench.Host.Step(3);
        var second = bench.Held<RecordingPopup>();
        Assert.Equal(["dialog.Out", "second.Init(p)", "second.In"], Calls);
        Assert.Equal([dialog, second], Manager.VisiblePopups);
        // In the visible list does not mean active: the covered popup is still listed above,
        // although its object is switched off.
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Same(Manager.PopupNode, second.Transform.Parent);

        Calls.Clear();
        Manager.ClosePopup();
        bench.Host.Step(2);
        Assert.Equal(["second.Out", "dialog.In"], Calls);
        Assert.Equal([dialog], Manager.VisiblePopups);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.False(second.IsAlive);
        Assert.False(Manager.HeldScenes.ContainsKey("Gameplay"));
    }

    /// <summary>
    /// The second request finds the popup open and ends without a call, so its data 2 never reaches
    /// Init.
    /// </summary>
    [Fact]
    public void OpeningAPopupThatIsAlreadyOpenEndsAtOnce()
    {
        bench.GameplayScreen = w => ScreenBench.Make<RecordingPopup>(w, "p");
        Manager.OpenPopup(SceneID.Gameplay, 1);
        Manager.OpenPopup(SceneID.Gameplay, 2);
        bench.Host.Step(5);
        Assert.Equal(["p.Init(1)", "p.In"], Calls);
        Assert.Single(Manager.VisiblePopups);
    }

    /// <summary>
    /// The top popup alone plays an Out. The popups below it wait for its report and are then
    /// pooled or destroyed without any call of their own.
    /// </summary>
    [Fact]
    public void ClosePopupsAnimatesOnlyTheTopAndConsumesTheRestWhenItReports()
    {
        var a = bench.Preloaded<RecordingPopup>("A", "a");
        var b = bench.Preloaded<RecordingPopup>("B", "b", alive: false);
        var c = bench.Preloaded<RecordingPopup>("C", "c", holdOut: true);
        Manager.ClosePopups();
        bench.Host.Step();
        Assert.Equal(["c.Out"], Calls);
        // The closing popup has left the list as soon as its Out starts, while the two below are
        // still in it.
        Assert.Equal([a, b], Manager.VisiblePopups);

        // The report does the rest at once, without a further frame: the list is emptied, a and c
        // are pooled and the request ends.
        c.FinishOut();
        Assert.Empty(Manager.VisiblePopups);
        Assert.Null(Manager.CurrentAction);
        Assert.Same(Manager.PoolNode, a.Transform.Parent);
        Assert.Same(Manager.PoolNode, c.Transform.Parent);
        bench.Host.Step();
        Assert.False(b.IsAlive);
        Assert.Equal(["c.Out"], Calls);
    }

    /// <summary>
    /// Both closes end in the frame they start in, so the open starts in frame 3 and is loaded in
    /// frame 4.
    /// </summary>
    [Fact]
    public void ClosingAPopupWithNoneVisibleEndsAtOnce()
    {
        Manager.ClosePopup();
        Manager.ClosePopups();
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        bench.Host.Step(4);
        Assert.Equal(["gameplay.Init()", "gameplay.In"], Calls);
    }

    /// <summary>
    /// Without an animation nothing reports later, so the popup has to end the request itself, both
    /// when it opens and when it closes.
    /// </summary>
    [Fact]
    public void ThePopupWithoutAnAnimationOpensAndClosesWithinTheFrameOfItsRequest()
    {
        bench.GameplayScreen = w =>
        {
            var popup = new SceneObject(w, "plain").AddComponent<Popup>();
            popup.aliveAfterClose = true;
            return popup;
        };
        Manager.OpenPopup(SceneID.Gameplay, null);
        bench.Host.Step(2);
        Assert.Null(Manager.CurrentAction);
        Manager.ClosePopup();
        bench.Host.Step();
        Assert.Null(Manager.CurrentAction);
        Assert.Empty(Manager.VisiblePopups);
    }

    /// <summary>
    /// The third value is the one call expected: a popup comes before a scene, a scene gets the key
    /// when there is no popup, and with no screen nothing happens.
    /// </summary>
    public static TheoryData<bool, bool, string?> BackKeyCases => new()
    {
        { true, true, "dialog.Back" },
        { true, false, "dialog.Back" },
        { false, true, "menu.Back" },
        { false, false, null },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyReachesOnlyTheTopScreen(bool withPopup, bool withScene, string? expected)
    {
        if (withScene) bench.Preloaded<RecordingScene>("Menu", "menu");
        if (withPopup) bench.Preloaded<RecordingPopup>("Dialog", "dialog");
        // The manager must exist before the key is pressed, since it is the one that adopts the
        // screens and passes the key on.
        _ = Manager;
        bench.Host.Input.Press(Key.Escape);
        // Three frames after a single press must still give a single Back call.
        bench.Host.Step(3);
        if (expected is null) Assert.Empty(Calls);
        else Assert.Equal([expected], Calls);
    }

    /// <summary>
    /// Back does not go through the request queue: the held In keeps the request open, and the key
    /// still reaches the screen in the next frame.
    /// </summary>
    [Fact]
    public void TheBackKeyWorksWhileARequestIsInProgress()
    {
        bench.GameplayScreen = w => ScreenBench.Make<RecordingScene>(w, "gameplay", holdIn: true);
        Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        bench.Host.Step(2);
        Assert.NotNull(Manager.CurrentAction);
        bench.Host.Input.Press(Key.Escape);
        bench.Host.Step();
        Assert.Equal(["gameplay.Init()", "gameplay.In", "gameplay.Back"], Calls);
    }

    /// <summary>
    /// Each of the three bad requests logs its error and ends in the frame it starts in, so
    /// Gameplay starts in frame 4 and is loaded in frame 5.
    /// </summary>
    [Fact]
    public void UnknownScreensLogOneClearErrorAndTheQueueMovesOn()
    {
        Manager.OpenScene(SceneID.GameManager, null, SceneOpenType.Additive);
        Manager.OpenPopup(SceneID.END, null);
        // A raw number cast to the enum ends the same way as an id without a load name.
        Manager.PreloadScene((SceneID)7);
        Manager.OpenScene(SceneID.Gameplay, "ok", SceneOpenType.Additive);
        bench.Host.Step(5);
        var errors = bench.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("'InvalidScene'", e));
        Assert.Equal(["gameplay.Init(ok)", "gameplay.In"], Calls);
    }

    /// <summary>
    /// These mismatches come to light after the load, when the stage is searched for its screen.
    /// The request then ends with nothing adopted and no Init, so the wrong kind of screen never
    /// shows up in either list.
    /// </summary>
    [Theory]
    [InlineData("no screen", "without a SceneBase")]
    [InlineData("popup opened as scene", "open it with OpenPopup")]
    [InlineData("scene opened as popup", "open it with OpenScene")]
    public void AStageThatCannotServeTheRequestLogsAndEndsIt(string situation, string message)
    {
        bench.GameplayScreen = situation switch
        {
            "no screen" => _ => null,
            "popup opened as scene" => w => ScreenBench.Make<RecordingPopup>(w, "p"),
            _ => w => ScreenBench.Make<RecordingScene>(w, "s"),
        };
        if (situation == "scene opened as popup") Manager.OpenPopup(SceneID.Gameplay, null);
        else Manager.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        bench.Host.Step(2);
        Assert.Single(bench.Log.Messages(LogLevel.Error), m => m.Contains(message));
        Assert.Null(Manager.CurrentAction);
        Assert.Empty(Manager.VisibleScenes);
        Assert.Empty(Manager.VisiblePopups);
        Assert.Empty(Calls);
    }

    /// <summary>
    /// Adoption of loaded screens happens when the manager is created. A stage loaded past the
    /// manager later on is ignored, so the open that follows loads its own copy and the count
    /// reaches two.
    /// </summary>
    [Fact]
    public void AScreenLoadedWithoutARequestIsNotAdoptedAndALaterOpenLoadsItAnew()
    {
        _ = Manager;
        bench.World.Stages.Load("Gameplay", StageLoadMode.Additive);
        bench.Host.Step(2);
        Assert.Empty(Manager.VisibleScenes);
        Assert.Empty(Calls);

        Manager.OpenScene(SceneID.Gameplay, "late", SceneOpenType.Additive);
        bench.Host.Step(2);
        Assert.Equal(2, bench.GameplayLoads);
        Assert.Equal(["gameplay.Init(late)", "gameplay.In"], Calls);
        Assert.Single(Manager.VisibleScenes);
    }

    [Fact]
    public void ABuilderThatThrowsEndsTheRequestSoTheQueueGoesOn()
    {
        var fail = true;
        // The lambda reads the variable when the stage loads, so changing it below mends the
        // builder for the second request.
        bench.GameplayScreen = w => fail ? throw new InvalidOperationException("broken content") : ScreenBench.Make<RecordingScene>(w, "gameplay");
        Manager.OpenScene(SceneID.Gameplay, 1, SceneOpenType.Additive);
        bench.Host.Step(2);
        Assert.Null(Manager.CurrentAction);
        // The message of the exception reaches the log, and the exception itself does not escape
        // from the host's step.
        Assert.Contains(bench.Log.Messages(LogLevel.Error), m => m.Contains("broken content"));

        fail = false;
        Manager.OpenScene(SceneID.Gameplay, 2, SceneOpenType.Additive);
        bench.Host.Step(2);
        Assert.Equal(["gameplay.Init(2)", "gameplay.In"], Calls);
    }

    /// <summary>
    /// The dialog is covered before the failing request is given up, so the manager has to undo
    /// that. Without the In call the dialog would stay inactive though still listed as visible. All
    /// of this fits into one frame because no load begins.
    /// </summary>
    [Fact]
    public void APopupThatCannotLoadBringsBackThePopupItCovered()
    {
        var dialog = bench.Preloaded<RecordingPopup>("Dialog", "dialog");
        Manager.OpenPopup(SceneID.GameManager, null);
        bench.Host.Step();
        Assert.Equal(["dialog.Out", "dialog.In"], Calls);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal([dialog], Manager.VisiblePopups);
        Assert.Null(Manager.CurrentAction);
        Assert.Single(bench.Log.Messages(LogLevel.Error), m => m.Contains("'InvalidScene'"));
    }
}
