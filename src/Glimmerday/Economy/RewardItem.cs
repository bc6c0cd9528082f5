using System.Globalization;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>One reward on the reward panel: it pops up with its amount.</summary>
public class RewardItem : Behaviour
{
    public Text? CountLbl;

    public void Init(int amount)
    {
        gameObject.SetActive(true);
        // Items share a row that centres whichever of them are out.
        if (transform.parent?.gameObject.rectTransform is RectTransform row) LayoutRebuilder.MarkLayoutForRebuild(row);
        if (amount > 0 && CountLbl != null) CountLbl.text = amount.ToString(CultureInfo.InvariantCulture);
        AnimationFunction.WindowScale(gameObject, new UIAnimationData(Vector3.Zero, Vector3.One, 0.2f, Ease.Linear), null);
    }
}
