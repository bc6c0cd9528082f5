using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.Character;

/// <summary>
/// The dress-up editor laid out at the window shapes a desktop gives, portrait and landscape: in both cameras the
/// heroine is whole on the window, clear of every control, and in a landscape window she and her room stand in the
/// middle; every control stays inside the 1440-unit column.
/// </summary>
public class EditorLayoutTests
{
    public record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
        public bool Inside(Box o) => Left >= o.Left - 0.5f && Right <= o.Right + 0.5f && Bottom >= o.Bottom - 0.5f && Top <= o.Top + 0.5f;
    }

    /// <summary>A UI rectangle on the canvas, in canvas units from its centre.</summary>
    public static Box OnCanvas(RectTransform r, Vector2 canvas)
    {
        var centre = r.GetCanvasCenter() - canvas / 2f;
        var size = r.rect.size;
        for (Transform? t = r; t != null && t.gameObject.GetComponent<Canvas>() == null; t = t.parent)
            size *= new Vector2(t.localScale.X, t.localScale.Y);
        return new Box(centre.X - size.X / 2f, centre.Y - size.Y / 2f, centre.X + size.X / 2f, centre.Y + size.Y / 2f);
    }

    /// <summary>The figure standing at the scene's place, on the canvas, seen by a camera at (position, size).</summary>
    public static Box Figure(Vector2 canvas, Vector3 camera, float size)
    {
        float k = canvas.Y / (EditorFraming.ViewHeightPerSize(canvas) * size);
        var feet = MainSceneFeet;
        return new Box(k * (feet.X - EditorFraming.FigureHalfWidth - camera.X), k * (feet.Y - EditorFraming.FigureBelowFeet - camera.Y),
                       k * (feet.X + EditorFraming.FigureHalfWidth - camera.X), k * (feet.Y + EditorFraming.FigureAboveFeet - camera.Y));
    }

    private static Transform? Deep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Deep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static readonly Vector3 MainSceneFeet = Glimmerday.Scenes.MainScene.CharacterPosition;

    [Theory]
    [InlineData(480, 800)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_heroine_is_whole_and_clear_of_every_control_in_both_cameras(int width, int height)
    {
        using var game = new GameTestHost(width: width, height: height);
        game.CreatePanelCanvas();
        var editor = (EditPanel)UIMgr.Instance!.getPanel(nameof(EditPanel))!;
        editor.Show();
        // Both areas at once: the slot choice (tabs, slot list) and the item choice (item list, confirm, cancel).
        editor.chooseModePanel!.SetActive(true);
        editor.choosePanel!.SetActive(true);
        game.Host.StepSeconds(1f);
        var canvas = UIMgr.Instance.CanvasSize;
        float aspect = (float)width / height;
        float roomHalf = 1440f / 100f * BackgroundFit.ScaleFor(aspect) / 2f;
        var moves = new List<(Vector3 Position, float Size)>();
        editor.cameraMoveCallback = (p, s) => moves.Add((p, s));
        editor.SetCameraState(EditMode.Body);
        editor.SetCameraState(EditMode.Face);
        Assert.Equal((new Vector3(0f, 0f, -10f), WorldView.OrthographicSize), moves[0]);

        var window = new Box(-canvas.X / 2f, -canvas.Y / 2f, canvas.X / 2f, canvas.Y / 2f);
        var column = new Box(-720f, -canvas.Y / 2f, 720f, canvas.Y / 2f);
        editor.emptyHintCard!.SetActive(true);
        game.Host.Step();
        var controls = new[] { "backBtn", "clothBtn", "faceBtn", "slotListBG", "ObjViewBG", "okBtn", "cancelBtn", "emptyHint" }
            .Select(name => (name, box: OnCanvas(Deep(editor.moveParent!.transform, name)!.gameObject.rectTransform!, canvas))).ToList();
        foreach (var (name, box) in controls) Assert.True(box.Inside(column) && box.Inside(window), $"{name} at {box} leaves the column of {canvas}");
        // The top row and the column do not lie over each other (the note card of an empty list hangs under the tabs).
        foreach (var top in new[] { "backBtn", "clothBtn", "faceBtn" })
            foreach (var (name, box) in controls.Where(c => c.name is "emptyHint" or "slotListBG" or "ObjViewBG"))
                Assert.False(controls.Single(c => c.name == top).box.Overlaps(box), $"at {width}x{height} {top} lies over {name}");
        foreach (var (position, size) in moves)
        {
            var girl = Figure(canvas, position, size);
            Assert.True(girl.Inside(window), $"at {width}x{height} the camera {position}/{size} cuts her: {girl} on {canvas}");
            foreach (var (name, box) in controls)
                Assert.False(girl.Overlaps(box), $"at {width}x{height} the camera {position}/{size} puts her {girl} under {name} {box}");
            // The face camera comes closer than the room view, and never slides the room's edge into the window.
            Assert.True(size <= WorldView.OrthographicSize + 1e-3f);
            float viewHalf = canvas.X / 2f * size * EditorFraming.ViewHeightPerSize(canvas) / canvas.Y;
            if (roomHalf >= viewHalf) Assert.True(Math.Abs(position.X) <= roomHalf - viewHalf + 1e-3f, $"the room's edge shows at {position}");
            // A landscape window: she and her room stand in the middle.
            if (aspect > 1f) Assert.Equal(0f, position.X, 3);
        }
        Assert.True(moves[1].Size < WorldView.OrthographicSize - 1f, $"the face camera ({moves[1].Size}) hardly comes closer");
    }
}
