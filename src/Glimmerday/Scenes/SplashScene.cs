using System.Numerics;
using Corbel;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Prefabs;
using Glimmerday.Protection;
using Glimmerday.Sdk;
using Glimmerday.Tutorial;
using Glimmerday.UI;
using OrbitKit;

namespace Glimmerday.Scenes;

/// <summary>
/// The first scene: the game root and the service objects that live for the whole run (panel canvas, downloader,
/// timer, localisation, audio, effects). Everything here is kept across scene loads.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
        // The root's first state change loads this scene once more; the services from the first load live on.
        if (MainGameLogic.instance != null) return;
        // The splash's pictures decode on worker threads while the services below are built and started.
        SplashPanelTemplate.DecodeAhead();

        // Services first, so the root's first state change finds them awake.
        var canvasObj = UINode.RootCanvas("MainCanvas");
        canvasObj.AddComponent<UIMgr>();
        canvasObj.AddComponent<BackKey>();
        EngineObject.DontDestroyOnLoad(canvasObj);

        SaveProblemNotice.Install();

        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        EngineObject.DontDestroyOnLoad(downloader);

        var timer = new GameObject("TimerSystem");
        timer.AddComponent<TimerSystem>();
        EngineObject.DontDestroyOnLoad(timer);

        var language = new GameObject("LanaguageManager");
        language.AddComponent<LanaguageManager>();
        EngineObject.DontDestroyOnLoad(language);

        var audio = new GameObject("AudioMgr");
        audio.AddComponent<AudioMgr>();
        EngineObject.DontDestroyOnLoad(audio);

        var effects = new GameObject("Effects");
        var animMgr = effects.AddComponent<AnimMgr>();
        animMgr.flyCoinPrefeb = Resources.Load<GameObject>(EffectTemplates.FlyFigure);
        var particles = effects.AddComponent<ParticleMgr>();
        particles.corrctMarkParticle = Resources.Load<GameObject>(EffectTemplates.CorrectMark);
        particles.coinParticle = Resources.Load<GameObject>(EffectTemplates.Coin);
        particles.changeClothParticle = Resources.Load<GameObject>(EffectTemplates.ChangeCloth);
        particles.changeClothBtnParticle = Resources.Load<GameObject>(EffectTemplates.ChangeClothBtn);
        particles.ClickClearItemBtnParticle = Resources.Load<GameObject>(EffectTemplates.ClickClearItemBtn);
        particles.ConfirmChangeClothParticle = Resources.Load<GameObject>(EffectTemplates.ConfirmChangeCloth);
        EngineObject.DontDestroyOnLoad(effects);

        var strength = new GameObject("StrengthSystem");
        strength.AddComponent<StrengthSystem>();

        // The SDK addresses its advertisement messages to this object by name.
        new GameObject(OrbitKit.AdsManager.ObjectName).AddComponent<OrbitKit.AdsManager>();
        var adPolicy = new GameObject("ADSStateManager");
        adPolicy.AddComponent<ADSStateManager>();
        EngineObject.DontDestroyOnLoad(adPolicy);
        EngineObject.DontDestroyOnLoad(TutorOverlay.Create().gameObject);
        EngineObject.DontDestroyOnLoad(new GameObject("StageSystem").AddComponent<StageSystem>().gameObject);

        // Before the root: the start-up hands it the minor-protection configuration.
        new GameObject("AntiAddictionMgr").AddComponent<AntiAddictionMgr>();
        var purchases = new GameObject(Corbel.IAPManager.ObjectName);
        purchases.AddComponent<Corbel.IAPManager>();
        var shop = new GameObject("ShopDataMgr");
        shop.AddComponent<ShopDataMgr>();
        EngineObject.DontDestroyOnLoad(shop);
        new GameObject("OMCommonData").AddComponent<OMCommonData>();

        var rootObj = new GameObject("MainGameLogic");
        var root = rootObj.AddComponent<MainGameLogic>();
        root.animMgr = animMgr;
        root.ParticleMgr = particles;
    }
}
