/*
 * Builds the camera object that the scene builders ask for first: tagged as the main camera, ten
 * units back on z, its orthographic size taken from WorldView.
 */
using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;

namespace Glimmerday.Scenes;

/// <summary>The camera every scene opens with.</summary>
public static class SceneCamera
{
    public static Camera Create()
    {
        var obj = new GameObject("Main Camera");
        obj.tag = "MainCamera";
        obj.transform.localPosition = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = WorldView.OrthographicSize;
        return camera;
    }
}
