using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.UI;


namespace Glimmerday.Game;

/// <summary>
/// Top-level state machine: ends the old state at once, waits a short countdown, loads the new state's scene
/// and begins the new state on the first frame the load reports done.
/// </summary>
public class SceneStateController
{
    public const float CoveredCountdown = 0.5f;

    internal ISceneState? m_state;
    internal bool m_bRunBegin;
    internal bool needLoadingPanel;
    // A fresh controller waits 5 s before its first load; the root's first setState replaces it at once.
    internal float loadCD = 5f;
    internal string LoadSceneName = "";
    internal AsyncOperation? loadSceneOperation;
    internal bool canLoadScene;
    internal bool loading;

    public ISceneState? CurrentState => m_state;

    public bool HasBegun => m_bRunBegin;

    public void setState(ISceneState state, string sceneName, bool needLoadingPanel)
    {
        canLoadScene = false;
        loading = false;
        m_bRunBegin = false;

        LoadSceneName = sceneName;
        loadCD = needLoadingPanel ? CoveredCountdown : 0f;
        this.needLoadingPanel = needLoadingPanel;

        if (needLoadingPanel)
        {
            var panel = UIMgr.Instance?.getPanel("LoadingPanel");
            if (panel != null) UIMgr.Instance!.ShowPanel(panel);
        }

        m_state?.StateEnd();
        m_state = state;
    }

    public void StateUpdate()
    {
        if (!CheckCanUpdate()) return;
        ChangeState();
        if (m_state != null && m_bRunBegin) m_state.StateUpdate();
    }

    public bool CheckCanUpdate()
    {
        if (canLoadScene)
        {
            if (!loading)
            {
                LoadScene(LoadSceneName);
                loading = true;
            }
            return loadSceneOperation == null || loadSceneOperation.progress >= 1f;
        }
        if (loading) return false;
        if (loadCD > 0f)
        {
            loadCD -= Time.deltaTime;
            return false;
        }
        canLoadScene = true;
        return false;
    }

    public void ChangeState()
    {
        if (m_state == null || m_bRunBegin) return;
        Debug.Log("ChangeState");
        if (needLoadingPanel)
        {
            // Only a cover that is up can be dismissed; building a fresh one here would never be shown, so it
            // would never finish appearing and would stay over the game.
            var loadingPanel = UIPanelMgr.Instance.getPanel("LoadingPanel") as LoadingPanel;
            loadingPanel?.PlayDismiss();
        }
        var beginning = m_state;
        beginning.StateBegin();
        // A state may hand over to another from its own StateBegin; that change has already reset the
        // controller, and marking the old state begun here would run the new one without its StateBegin.
        if (m_state == beginning) m_bRunBegin = true;
    }

    public void LoadScene(string? sceneName)
    {
        // An empty name keeps the last handle, so the new state begins once that load is over.
        if (string.IsNullOrEmpty(sceneName)) return;
        loadSceneOperation = SceneManager.LoadSceneAsync(sceneName);
    }
}
