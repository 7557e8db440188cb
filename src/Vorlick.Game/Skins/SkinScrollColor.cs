using Vorlick.Engine;

namespace Vorlick.Game.Skins;

/// <summary>
/// One carousel cell's figure. Its skin is its cell's place among the carousel's children − 1 (child 0 is not
/// a cell); when it first becomes active the cell takes the skin's name and the figure wears the skin without
/// a spear.
/// </summary>
public sealed class SkinScrollColor : Component
{
    public eSkin skin;
    /// <summary>The cell's interface skeleton.</summary>
    public UISkeleton? SelectSpine;

    protected override void Start()
    {
        var cell = transform.parent;
        if (cell == null) return;
        skin = (eSkin)(cell.GetSiblingIndex() - 1);
        cell.gameObject.name = skin.ToString();
        if (SelectSpine == null || !SelectSpine.isValid) return;
        SelectSpine.skeleton.SetSkin(skin.ToString());
        SkinScrollScript.HideSpear(SelectSpine.skeleton);
    }

    /// <summary>The figure's surprise: "surprise" once, then "rest" once, queued to start 0.5 s after "surprise" starts.</summary>
    public void WakeUp()
    {
        if (SelectSpine == null || !SelectSpine.isValid) return;
        SelectSpine.state.SetAnimation(0, "surprise", false);
        SelectSpine.state.AddAnimation(0, "rest", false, 0.5f);
    }
}
