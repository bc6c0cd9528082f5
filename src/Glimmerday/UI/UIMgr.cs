using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;

namespace Glimmerday.UI;

/// <summary>The panel manager on the main canvas: layers, lookup by name, show and hide, the pop-up queue.</summary>
public class UIMgr : Behaviour, IMainCanvas
{
    public const string TemplateFolder = "Prefebs/UI/";

    public static UIMgr? Instance;

    static UIMgr()
    {
        // The utilities below the panel framework place things on the main canvas through this lookup.
        CommonUtil.MainCanvas = static () => Instance;
    }

    public readonly Dictionary<string, PanelLayer> panelLayers = new();
    public RectTransform? MainCanvasRect;
    public readonly List<UIPanel> PopUpPanelQueue = new();

    /// <summary>The main canvas size in canvas units (1440 wide).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (MainCanvasRect == null) return new Vector2(1440f, UIPanel.DesignHeight);
            var size = MainCanvasRect.rect.size;
            return size.X > 0 && size.Y > 0 ? size : new Vector2(1440f, UIPanel.DesignHeight);
        }
    }

    RectTransform? IMainCanvas.CanvasRect => MainCanvasRect;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
        MainCanvasRect = gameObject.rectTransform;
        PopUpPanelQueue.Clear();
        createPanelParent();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }

    public void createPanelParent()
    {
        foreach (PanelType type in Enum.GetValues<PanelType>())
        {
            var name = type.ToString();
            if (panelLayers.ContainsKey(name)) continue;
            // Stretched, so a layer stays the size of the canvas when the window changes shape.
            panelLayers[name] = new PanelLayer(PanelBuilder.Fill(name, gameObject));
        }
    }

    public UIPanel? getPanel(string name)
    {
        return UIPanelMgr.Instance.getPanel(name) ?? createPanel(name);
    }

    public UIPanel? createPanel(string name)
    {
        var template = Resources.Load<GameObject>(TemplateFolder + name);
        if (template == null)
        {
            Debug.LogError(name + " 这个prefeb没有再Resources/Prefebs/UI/这个目录下，请将你的prefeb移至到此目录下创建");
            return null;
        }
        var obj = Instantiate(template);
        var panel = obj.GetComponent<UIPanel>();
        if (panel == null)
        {
            Debug.LogError(name + ": the template holds no panel");
            Destroy(obj);
            return null;
        }
        panel.EnsureCreated();
        obj.SetActive(true);
        panelSetParent(panel);
        panel.Init();
        return panel;
    }

    public void panelSetParent(UIPanel panel)
    {
        var layerName = panel.panelType.ToString();
        if (!panelLayers.TryGetValue(layerName, out var layer))
        {
            Debug.LogError("没有这个layer: " + layerName + "     ，请设置该Panel的layerType");
            return;
        }
        layer.setObjToThisLayer(panel.gameObject);
    }

    public void ShowPanel(UIPanel panel)
    {
        if (panel.panelType != PanelType.PopUpQueue)
        {
            panel.Show();
            return;
        }
        if (PopUpPanelQueue.Contains(panel)) return;
        if (PopUpPanelQueue.Count == 0) panel.Show();
        // A freshly created panel is already active; one that has to wait its turn must not show meanwhile.
        else if (panel.gameObject.activeSelf) panel.HideComplete();
        PopUpPanelQueue.Add(panel);
    }

    public void hidePanel(UIPanel panel)
    {
        panel.Hide();
        if (panel.panelType == PanelType.PopUpQueue && PopUpPanelQueue.Remove(panel))
            PopUpPanelStackShow();
    }

    public void PopUpPanelStackShow()
    {
        if (PopUpPanelQueue.Count > 0) PopUpPanelQueue[0].Show();
    }

    /// <summary>A destroyed pop-up must not block the ones behind it.</summary>
    internal void ForgetQueued(UIPanel panel)
    {
        int index = PopUpPanelQueue.IndexOf(panel);
        if (index < 0) return;
        PopUpPanelQueue.RemoveAt(index);
        if (index == 0) PopUpPanelStackShow();
    }
}
