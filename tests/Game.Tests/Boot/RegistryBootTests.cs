/*
 * Checks the SC service registry that a boot fills: which services are created, in what order, and
 * which runtime they belong to. Some tests boot a full game through BootHarness and inspect the
 * static registry afterwards. Another registers two small private services directly to pin how
 * InitClass orders nested creation. The registry and the GameHooks lists are static, so these
 * tests depend on no other boot's services being registered when they start.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Boot;

public sealed class RegistryBootTests
{
    [Fact]
    public void Boot_RegistersEveryBuiltServiceUnderItsOwnClassName()
    {
        using var h = new BootHarness(dev: true);
        TarvoGame.Boot(h.Runtime);

        // The framework's list with the battle's services in their places: the design's 26, in its order.
        var order = GameHooks.InOrder(SC.ServiceOrder);
        // The full sequence is compared, so adding, removing or moving a service fails here until
        // this list is changed too.
        Assert.Equal(
            ["ResourceManager", "DicHelper", "CHelper", "TimerManager", "ImageManager", "ConfigManager", "SDKManager", "LanguageManager", "MessageManager", "GUIManager", "BindPropManager", "EntityManager", "RoleData", "AdManager", "ABTestManager", "IapManager", "GameElementManager", "CCSceneManager", "SoundManager", "GameTypeManager", "CameraManager", "PoolManager", "SmallManager", "CParticleManager", "ObjectActionManager", "CCAnalyticsManager"],
            order.Select(s => s.Name));
        // An entry without a Create function keeps its place in the order but is never built, so
        // it must not be expected in the registry.
        var built = order.Where(s => s.Create is not null).Select(s => s.Name).ToList();
        // SmallManager creates the game-flow services inside its own creation.
        string[] flow = ["GameModeManager", "MapManager", "LevelManager", "GuideManager", "MoveManager", "RevokeManager", "UIManager", "AnimationManager", "GameSceneManager", "PosManager"];
        // Sorting both sides compares membership only; the creation order is checked separately
        // below.
        Assert.Equal(built.Concat(flow).Order(), SC.sSingleClassDic.Keys.Order());
        // Registered in creation order: the flow services in theirs, all of them before SmallManager.
        var keys = SC.sSingleClassDic.Keys.ToList();
        Assert.Equal(flow, keys.Where(flow.Contains));
        // With PoolManager at index p, the ten flow services fill p+1 to p+10 and SmallManager
        // lands on p+11. It comes last because a service is registered only after its Init, which
        // creates the flow services, has returned.
        Assert.Equal(keys.IndexOf("PoolManager") + flow.Length + 1, keys.IndexOf("SmallManager"));
        Assert.Same(h.Runtime.Find("GameManager")!.GetScript<GameManager>(), SC.GameManager);
        var canvas = h.Runtime.Find("Canvas")!;
        Assert.Same(canvas, SC.GetC<SmallManager>()!.UIParent.Parent);
        Assert.Equal(new Vec2(1080, 1920), canvas.GetScript<Tarvo.Engine.CanvasScaler>()!.ReferenceResolution);
        Assert.NotNull(h.Runtime.Find("TimerComponent")!.GetScript<TimerComponent>());
    }

    [Fact]
    public void Boot_GameKeepsItsOwnRuntime_WhenAnotherIsMadeLater()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        // Made after the boot, so a registry that followed the newest runtime would point at this
        // one and fail the checks below.
        using var other = new Runtime(new RuntimeOptions { DataDir = Path.Combine(h.DataDir, "other") });

        Assert.Same(h.Runtime, SC.Runtime);
        Assert.Same(h.Runtime, CHelper.GetOrCreateObj("Services").Runtime);
        Assert.Empty(other.Roots);
        Assert.StartsWith(h.DataDir, CHelper.GetPlayerDataPath());
        // Stepping the game's runner must advance only its own runtime, leaving the other's frame
        // count at 0.
        h.Runner.Step(3);
        Assert.Equal(0, other.Clock.FrameCount);
    }

    [Fact]
    public void RegisteringAgain_KeepsEachGmActionInItsPlace()
    {
        // Every boot registers the battle again, also while a boot on another thread builds its GM
        // panel from the list: an action registered again must not move to the end.
        TarvoGame.Register();
        var before = GameHooks.GMActions();

        // The first entry is the telling one to add again: if it were appended instead of kept, it
        // would move to the end and change the sequence of names.
        GameHooks.AddGMAction(before[0].Action, before[0].Key);

        Assert.Equal(before.Select(a => a.Action.Method.Name), GameHooks.GMActions().Select(a => a.Action.Method.Name));
    }

    [Fact]
    public void InitClass_InitRunsBeforeRegistration_InnerServicesComeFirst_AndASecondCallDoesNothing()
    {
        // These fields are static and outlive a test instance, so they are reset before anything
        // is counted.
        OuterService.Made = 0;
        OuterService.SeenDuringInit = "not run";
        Assert.Null(SC.GetC<OuterService>());

        SC.InitClass<OuterService>();
        SC.InitClass<OuterService>();

        Assert.Equal(1, OuterService.Made);
        Assert.Equal("self none, inner registered", OuterService.SeenDuringInit);
        // The two full type names must be the registry's entire content, so a service left over
        // from another boot would fail this too.
        Assert.Equal([typeof(InnerService).FullName, typeof(OuterService).FullName], SC.sSingleClassDic.Keys.Order());
    }

    private sealed class InnerService : Singleton<InnerService>
    {
    }

    private sealed class OuterService : Singleton<OuterService>
    {
        public static int Made;

        public static string SeenDuringInit = "";

        /// <summary>
        /// Counting constructions shows whether the second InitClass call built another instance,
        /// even one that was never registered.
        /// </summary>
        public OuterService() => Made++;

        public override void Init()
        {
            // InitClass returns with the inner service already registered, while this one is still
            // inside its own Init and GetC gives null for it. That yields "self none, inner
            // registered".
            SC.InitClass<InnerService>();
            SeenDuringInit = (SC.GetC<OuterService>() is null ? "self none" : "self registered")
                + (SC.GetC<InnerService>() is null ? ", inner none" : ", inner registered");
        }
    }

    [Fact]
    public void BootScript_WhileEnabled_AnswersLateAtlasRequestsWithoutCallingBack()
    {
        using var h = new BootHarness(dev: true);
        TarvoGame.Boot(h.Runtime);
        Assert.True(SpriteAtlasRequests.HasHandler);

        bool called = false;
        // The flag is read straight after the request with no frame stepped, so it shows that the
        // handler does not call back from within Request.
        SpriteAtlasRequests.Request("Common", _ => called = true);
        Assert.False(called);

        // Deactivating the node that carries the boot script must also withdraw its handler, as
        // the next check shows.
        h.Runtime.Find("GameManager")!.SetActive(false);
        Assert.False(SpriteAtlasRequests.HasHandler);
    }
}
