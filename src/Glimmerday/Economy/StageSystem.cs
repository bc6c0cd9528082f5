/*
 * Fills StageData's price list once at start-up, from a downloaded document or from the shipped
 * copy. Start calls InitStage on the registered instance, the downloader reports to OnDownloaded,
 * and every failure path ends in ParseShipped. One instance is kept in a static field, which Awake
 * claims and OnDestroy gives up.
 */
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Match;

namespace Glimmerday.Economy;

/// <summary>Loads the prop price list: the remote document, else the copy shipped with the game.</summary>
public class StageSystem : Behaviour
{
    public const string CacheFile = "stage.db";
    public const string ShippedPrices = "Config/StagePrice";

    private static StageSystem? _instance;

    /// <summary>The first one created; asking before any exists makes one that lives across scene loads.</summary>
    public static StageSystem Instance
    {
        get
        {
            EngineObject? current = _instance;
            if (current == null)
            {
                var obj = new GameObject("StageSystem");
                _instance = obj.AddComponent<StageSystem>();
                DontDestroyOnLoad(obj);
            }
            return _instance!;
        }
    }

    protected override void Awake()
    {
        EngineObject? current = _instance;
        // The first instance wins; a later one destroys its whole game object, including other
        // components on it.
        if (current == null) _instance = this;
        else if (current != this) Destroy(gameObject);
    }

    protected override void Start()
    {
        // A duplicate awaiting destruction must not start a second download.
        if (_instance == this) InitStage();
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the field, so destroying a duplicate leaves the real
        // one reachable.
        if (_instance == this) _instance = null;
    }

    public void InitStage()
    {
        var loader = DataDownLoader.instance;
        if (loader == null)
        {
            Debug.LogError("StageSystem: no downloader, the shipped prop prices are used");
            ParseShipped();
            return;
        }
        loader.DownloadTxt(GameSettings.Get(GameSettings.StagePriceUrl), CacheFile, true, OnDownloaded);
    }

    public void OnDownloaded(DownloadObj record)
    {
        // Only finish and fail are acted on; a report in another state leaves the prices as they
        // are.
        if (record.state == DownloadState.finish)
        {
            Debug.Log("download finish: " + record.downloadUrl);
            // A server answering with garbage must not leave the game without prices.
            if (!StageData.ParsePrices(record.content)) ParseShipped();
        }
        else if (record.state == DownloadState.fail)
        {
            Debug.Log("download fail, load local");
            ParseShipped();
        }
    }

    private static void ParseShipped()
    {
        var text = Resources.Load<TextAsset>(ShippedPrices);
        // If the shipped copy is missing or rejected, the list in memory stays, which is empty
        // when nothing was loaded before.
        if (text == null) Debug.LogError("StageSystem: " + ShippedPrices + " is missing");
        else StageData.ParsePrices(text.text);
    }
}
