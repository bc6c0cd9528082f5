using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.World;

namespace Glimmerday.UI;

/// <summary>Places one of the game's particle effects on the panel canvas over a scene object.</summary>
public class ParticleMgr : Behaviour
{
    /// <summary>
    /// The particle player the game's root holds, or null while there is none. The root installs this lookup, so
    /// the panels and effects that place particles never name the root.
    /// </summary>
    public static Func<ParticleMgr?> OfRoot = static () => null;

    public GameObject? corrctMarkParticle;
    public GameObject? coinParticle;
    public GameObject? changeClothParticle;
    public GameObject? changeClothBtnParticle;
    public GameObject? ClickClearItemBtnParticle;
    public GameObject? ConfirmChangeClothParticle;

    public GameObject? CreateCorrectMarkParticle(GameObject obj) => createObj(corrctMarkParticle, obj);

    public GameObject? CreateCoinParticle(GameObject obj) => createObj(coinParticle, obj);

    public GameObject? CreateChangeClothParticle(GameObject obj) => createObj(changeClothParticle, obj);

    public GameObject? CreateChangeClothBtnParticle(GameObject obj) => createObj(changeClothBtnParticle, obj);

    public GameObject? CreateClickClearItemBtnParticle(GameObject obj) => createObj(ClickClearItemBtnParticle, obj);

    public GameObject? CreateConfirmChangeClothParticle(GameObject obj) => createObj(ConfirmChangeClothParticle, obj);

    public GameObject? createObj(GameObject? template, GameObject obj)
    {
        var canvas = UIMgr.Instance?.MainCanvasRect;
        if (template == null || canvas == null)
        {
            Debug.LogError("ParticleMgr: no effect template or canvas");
            return null;
        }
        var effect = Instantiate(template, canvas);
        effect.SetActive(true);
        float size = Camera.main != null ? Camera.main.orthographicSize : 16f;
        effect.transform.localScale = Vector3.One * (size * 0.0625f);
        var rect = effect.rectTransform;
        var pos = CommonUtil.WorldToUIPos(obj);
        if (rect != null) rect.anchoredPosition = new Vector2(pos.X, pos.Y);
        else effect.transform.localPosition = new Vector3(pos.X, pos.Y, 0f);
        return effect;
    }
}
