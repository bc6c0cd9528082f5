using System.Collections;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Core;

/// <summary>A label that takes its text from the localisation table each time it is enabled.</summary>
public class LocalizedText : Behaviour
{
    public string key = "";
    public Text? selfText;

    protected override void Awake()
    {
        selfText = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        StartCoroutine(Fill());
    }

    private IEnumerator Fill()
    {
        var manager = LanaguageManager.Instance;
        do
        {
            yield return null;
            manager = LanaguageManager.Instance;
        }
        // Waiting for the first parse as well keeps a label that is enabled while the table is still loading
        // from being blanked by the empty answer of a table that has not arrived yet.
        while (manager != null && (!manager.GetIsReady() || manager.localizedText.Count < manager._listCount));

        if (manager == null)
        {
            Debug.LogError("LocalizedText: no LanaguageManager, \"" + key + "\" keeps its template text");
            yield break;
        }
        if (!string.IsNullOrEmpty(key) && selfText != null) selfText.text = manager.GetLocalizedValue(key);
    }
}
