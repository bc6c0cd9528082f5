using Glimmerday.Audio;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Match;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>The game's root object: lives in the first scene for the whole run and drives the state machine.</summary>
public class MainGameLogic : Behaviour
{
    public static MainGameLogic? instance;

    public AnimMgr? animMgr;
    public ParticleMgr? ParticleMgr;

    internal SceneStateController? m_sceneStateController;
    internal GlobalData? globalData;

    public bool IsNeedWait { get; set; }

    public Action? OnCreateCompletedCallback { get; set; }

    public Action? OnCreateCompletedMainCallback { get; set; }

    public SceneStateController? StateController => m_sceneStateController;

    static MainGameLogic()
    {
        // The Parts below the root reach what it holds through these lookups, so none of them names the root.
        // They read the root at each call, exactly as a read of instance would.
        ParticleMgr.OfRoot = static () => instance?.ParticleMgr;
        AnimMgr.OfRoot = static () => instance?.animMgr;
        TaskDataMgr.OfRoot = static () => instance?.getTaskMgr();
        CharacterController.RootCreatedCallback = static () => instance?.OnCreateCompletedCallback;
        EditPanel.NextSlotUnlock = static (character, slots, unlocked) => instance?.getTaskMgr()?.NextSlotUnlock(character, slots, unlocked);
    }

    protected override void Start()
    {
        // The first scene can be loaded again; only the first root keeps running.
        if (!SingleInstance.Claim(ref instance, this)) return;
        DontDestroyOnLoad(gameObject);

        m_sceneStateController = new SceneStateController();
        m_sceneStateController.setState(new SplashSceneState(m_sceneStateController), "Splash", false);

        StageSystem.Instance.InitStage();
        StrengthSystem.Instance.InitStrength();

        globalData = new GlobalData();
        // The story's tables are read once the splash is on the screen; asked for sooner, they are read then.
        EngineContext.Current.AfterFirstPicture(() => getTaskMgr());
    }

    protected override void Update()
    {
        m_sceneStateController?.StateUpdate();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    public TaskDataMgr? getTaskMgr()
    {
        if (globalData is { TaskData: null }) globalData.Init();
        return globalData?.TaskData;
    }
}
