using System.Numerics;
using Glimmerday.Tests.Core;
using Glimmerday.Tests.Game;
using Glimmerday.Audio;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.Tutorial;
using Glimmerday.UI;
using OrbitKit;

namespace Glimmerday.Tests.Match;

/// <summary>
/// The level scene running headless over a map given as text, with the panel canvas, sound and the tutorial
/// overlay of the start-up scene. The economy calls are recorded instead of reaching services the test does not start.
/// </summary>
public sealed class MatchHost : IDisposable
{
    public readonly GameTestHost Game;
    public readonly ScriptedServer Server;
    public Glimmerday.Tests.Economy.RecordingAnalytics Analytics = null!;
    public Glimmerday.Tests.Economy.RecordingAds Ads = null!;

    /// <summary>The analytics events sent, as (name, JSON of the parameters).</summary>
    public List<(string name, string json)> Events => Analytics.Events;
    public TutorMgr Tutor = null!;

    public HeadlessHost Host => Game.Host;
    public GameMainController Level => GameMainController.Instance!;

    public MatchHost(string map, int level = 3, string tutorStep = "3", Action? beforeScene = null, IDictionary<string, string>? settings = null, string? assetsDir = null, Action<ScriptedServer, string>? route = null, int width = 1440, int height = 2560)
    {
        Server = new ScriptedServer();
        var values = new Dictionary<string, string>(settings ?? new Dictionary<string, string>())
        {
            [GameSettings.LevelMapUrl] = Server.Url("maps/"),
        };
        // The map arrives as the game fetches it; an empty map is a server that has none, so the shipped one is built.
        if (map.Length > 0) Server.Ok("maps/" + level + ".json", map);
        else Server.Status("maps/" + level + ".json", 404);
        route?.Invoke(Server, "maps/" + level + ".json");
        Game = new GameTestHost(values, width, height, assetsDir: assetsDir);
        GameMainController.Instance = null;
        TutorMgr.instance = null;
        StageData.refAction = null;
        Game.CreatePanelCanvas();
        var loaderObj = new GameObject("DataDownLoader");
        loaderObj.AddComponent<AsyncTaskLoader>();
        loaderObj.AddComponent<DataDownLoader>();
        EngineObject.DontDestroyOnLoad(loaderObj);
        var audio = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        EngineObject.DontDestroyOnLoad(audio.gameObject);
        var language = new GameObject("LanaguageManager").AddComponent<LanaguageManager>();
        language.ParsingContent(Resources.Load<TextAsset>(LanaguageManager.ShippedEnglish)!.text);
        // The shipped English texts are enough; the language download would only fall back to them.
        language.enabled = false;
        EngineObject.DontDestroyOnLoad(language.gameObject);
        Tutor = TutorOverlay.Create();
        EngineObject.DontDestroyOnLoad(Tutor.gameObject);
        Analytics = Glimmerday.Tests.Economy.RecordingAnalytics.Install();
        Ads = Glimmerday.Tests.Economy.RecordingAds.Install();
        var adsObj = new GameObject(OrbitKit.AdsManager.ObjectName);
        adsObj.AddComponent<OrbitKit.AdsManager>();
        adsObj.AddComponent<ADSStateManager>();
        EngineObject.DontDestroyOnLoad(adsObj);
        GameSystem.instance.Init();
        PlayerPrefs.SetInt("zenMatchLevel", level);
        PlayerPrefs.SetString("ZenMatchTutor", tutorStep);
        beforeScene?.Invoke();
        SceneManager.LoadScene(ZenMatchScene.Name);
        Game.StepUntilAnswered(() => GameMainController.Instance != null && GameMainController.Instance.isInit);
        Host.Step();
    }

    /// <summary>Loads the level scene again over the same save store, as the next Play of the level does.</summary>
    public void Reopen()
    {
        var before = GameMainController.Instance;
        SceneManager.LoadScene(ZenMatchScene.Name);
        Game.StepUntilAnswered(() => GameMainController.Instance != null && GameMainController.Instance != before && GameMainController.Instance.isInit);
        Host.Step();
    }

    /// <summary>The clip the effects player last started.</summary>
    public static string? LastSound => AudioMgr.Instance?.soundSource?.clip?.name;

    public static string Row(params string[] entries) => string.Join(",", entries) + ",0|0";

    /// <summary>A map of layers, each a list of (row key, row text).</summary>
    public static string Map(params (string key, string text)[][] layers) =>
        "[" + string.Join(",", layers.Select(l => "{" + string.Join(",", l.Select(r => $"\"{r.key}\":\"{r.text}\"")) + "}")) + "]";

    public const string A = "fruits_apple", B = "fruits_banana", C = "fruits_cherry", D = "fruits_durian",
        E = "fruits_grape", F = "fruits_orange", G = "fruits_pear", N = "null";

    public cellObj Tile(int layer, string row, int index) =>
        Level.layerAry[layer - 1].transform.Find(row)!.GetChild(index).GetComponent<cellObj>()!;

    public IReadOnlyList<cellObj> Tray()
    {
        var list = new List<cellObj>();
        var row = Level.BottonRow!.transform;
        for (int i = 0; i < row.childCount; i++) list.Add(row.GetChild(i).GetComponent<cellObj>()!);
        return list;
    }

    public string TrayKinds() => string.Concat(Tray().Select(t => Letter(t.type)));

    public static char Letter(objType t) => t switch
    {
        objType.Apple => 'A', objType.Banana => 'B', objType.Cherry => 'C', objType.Durian => 'D',
        objType.Grape => 'E', objType.Orange => 'F', objType.Pear => 'G', _ => '?',
    };

    /// <summary>Taps through the tile's own button handler, then lets the tap lock run out.</summary>
    public void Tap(cellObj tile, float settle = 0.1f)
    {
        tile.OnItemClick();
        Host.StepSeconds(settle);
    }

    /// <summary>A real click on the tile's place on screen, through the event system.</summary>
    public void Click(cellObj tile, float settle = 0.1f)
    {
        Host.Step();
        var center = tile.gameObject.rectTransform!.GetCanvasCenter();
        Host.Click(center);
        Host.Step(3);
        Host.StepSeconds(settle);
    }

    public T? Panel<T>() where T : UIPanel => UIPanelMgr.Instance.getPanel(typeof(T).Name) as T;

    public void Dispose()
    {
        GameMainController.Instance = null;
        TutorMgr.instance = null;
        StageData.refAction = null;
        Game.Dispose();
        Server.Dispose();
    }
}
