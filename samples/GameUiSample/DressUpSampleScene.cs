using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Samples;

/// <summary>
/// The dress-up editor on character 1 before the home scene exists: a fresh save with every slot unlocked, the
/// editor open in body mode. Its back button leads to a small page that opens the editor again or plays a task.
/// </summary>
public static class DressUpSampleScene
{
    public const string SceneName = "DressUpSample";

    public static string Register()
    {
        GameEntry.Register();
        SceneManager.Register(SceneName, Build);
        return SceneName;
    }

    public static void Build(Scene scene)
    {
        var camera = SceneCamera.Create();
        var background = new GameObject("BG");
        var renderer = background.AddComponent<SpriteRenderer>();
        renderer.sprite = Resources.Load<Sprite>("Background/BG2");
        renderer.sortingOrder = -10;
        // Wide enough for the editor's camera, which stands off to one side of the girl.
        background.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        var show = new GameObject("Show_BG");
        var showRenderer = show.AddComponent<SpriteRenderer>();
        showRenderer.sprite = Resources.Load<Sprite>("Background/ShowBG");
        showRenderer.sortingOrder = -9;
        show.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        show.SetActive(false);

        var canvasObj = UINode.RootCanvas("MainCanvas");
        var page = PanelBuilder.Fill("samplePage", canvasObj);
        page.SetActive(false);
        SampleServices.Add(canvasObj);

        // Every slot of the first girl is open, so each list has something to show.
        PlayerSaving.setString(TaskDataMgr.CurrentCharacterKey, "1");
        foreach (var slot in (EditPanel.FaceSlots + "," + EditPanel.BodySlots).Split(','))
            PlayerSaving.setInteger(EditKeys.UnlockSlot(slot, "1"), 1);

        var controller = CharacterController.Create(new Vector3(0f, -13f, 0f));
        var mover = camera.gameObject.AddComponent<SampleCameraMover>();
        var host = new GameObject("DressUpSample").AddComponent<DressUpSampleHost>();
        host.controller = controller;
        host.mover = mover;
        host.page = page;
        host.showBg = show;
        BuildPage(page, host);
    }

    private static void BuildPage(GameObject page, DressUpSampleHost host)
    {
        Button(page, "dressBtn", "Dress up", new Vector2(0f, -500f), UiSkin.ButtonPink, host.OpenEditor);
        Button(page, "lipTaskBtn", "Lip gloss task", new Vector2(0f, -700f), UiSkin.ButtonBlue, () => host.PlayTask("103"));
        Button(page, "showTaskBtn", "Photo task", new Vector2(0f, -900f), UiSkin.ButtonGreen, () => host.PlayTask("206"));
    }

    private static void Button(GameObject parent, string name, string text, Vector2 at, string sprite, Action click)
    {
        var obj = PanelBuilder.Node(name, parent, at, new Vector2(640f, 170f));
        PanelBuilder.Picture(obj, sprite, PanelBuilder.Rose);
        PanelBuilder.Label(obj, "text", text, 60, PanelBuilder.Ink);
        PanelBuilder.Clickable(obj, click);
    }
}

/// <summary>Stands in for the home scene: opens the editor once the girl is built and takes the editor's way back.</summary>
public class DressUpSampleHost : Behaviour
{
    public CharacterController? controller;
    public SampleCameraMover? mover;
    public GameObject? page;
    public GameObject? showBg;
    private EditPanel? _editor;
    private bool _opened;

    protected override void Start()
    {
        // Prices of locked items are paid in diamonds, so the purse is needed.
        GameSystem.instance.Init();
    }

    protected override void Update()
    {
        if (_opened || controller?.currentCharacter == null) return;
        var figure = controller.currentCharacter;
        if (!figure.isBuilt && !figure.loadFailed) return;
        if (figure.characterUIAssetbundle == null && !figure.loadFailed) return;
        _opened = true;
        OpenEditor();
    }

    private EditPanel? Editor()
    {
        if (_editor != null) return _editor;
        _editor = UIMgr.Instance?.getPanel(nameof(EditPanel)) as EditPanel;
        if (_editor == null || controller == null) return null;
        _editor.InitPanel(controller, Back);
        _editor.cameraMoveCallback = (position, size) => mover?.MoveTo(position, size);
        return _editor;
    }

    public void OpenEditor()
    {
        var editor = Editor();
        if (editor == null) return;
        page?.SetActive(false);
        editor.Show();
        editor.OpenEditPanelByType(0);
    }

    public void PlayTask(string id)
    {
        var editor = Editor();
        var task = new TaskDataMgr().getTaskData(id);
        if (editor == null || task == null) return;
        page?.SetActive(false);
        editor.Show();
        editor.OpenPanelByTaskData(task, showBg);
    }

    private void Back()
    {
        _editor?.gameObject.SetActive(false);
        page?.SetActive(true);
    }
}

/// <summary>Eases the camera to where the editor asks, as the home scene's camera mover does.</summary>
public class SampleCameraMover : Behaviour
{
    private Vector3 _target = new(0f, 0f, -10f);
    private float _size = Glimmerday.Core.WorldView.OrthographicSize;

    public void MoveTo(Vector3 position, float size)
    {
        _target = position;
        _size = size;
    }

    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        float t = Math.Min(1f, Time.deltaTime * 8f);
        transform.localPosition = Vector3.Lerp(transform.localPosition, _target, t);
        camera.orthographicSize += (_size - camera.orthographicSize) * t;
    }
}
