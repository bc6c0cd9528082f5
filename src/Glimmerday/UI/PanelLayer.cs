/*
 * Wraps a layer's object and parents panels under it.
 */
using Glimmerday.Engine.Core;


namespace Glimmerday.UI;

/// <summary>One layer of the main canvas.</summary>
public class PanelLayer
{
    public GameObject layer;

    public PanelLayer(GameObject layer)
    {
        this.layer = layer;
    }

    public void setObjToThisLayer(GameObject obj)
    {
        // False keeps the object's local placement instead of its world position.
        obj.transform.SetParent(layer.transform, false);
    }
}
