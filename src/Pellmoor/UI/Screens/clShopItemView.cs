using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The look of one shop item on its carousel block: the ball in its colours, dimmed with a padlock and a price
/// tag while it is not bought, bright once owned, with a gold frame and a tick while it is the selected one.
/// Changes its parts only when its state changes; a purchase makes the ball pop.
/// </summary>
public sealed class clShopItemView : Behaviour
{
    /// <summary>How long the purchase pop lasts, seconds.</summary>
    public const float cPOP_TIME = 0.4f;

    public static readonly Color cLOCKED_TINT = new(0.46f, 0.48f, 0.6f, 1f);

    public int index;
    public SpriteRenderer? border, glow, ball, lockBadge;
    /// <summary>The tick badge of the selected item.</summary>
    public GameObject? selectedMark;
    public GameObject? pricePill;
    /// <summary>The tier's stars, shown in the price's place once the item is owned.</summary>
    public GameObject? tierMark;
    public clUiLabel? priceLabel;
    public Color borderNormal = clUiStyle.PanelBorder;
    public Color borderSelected = clUiStyle.Gold;
    public Color glowColor = Color.white;

    private int _shown = -1;
    private float _pop = -1f;

    /// <summary>Shows the item as locked (with whether its price can be paid), owned, or owned and selected.</summary>
    public void Show(bool owned, bool selected, bool affordable)
    {
        int state = !owned ? (affordable ? 1 : 0) : selected ? 3 : 2;
        if (state == _shown) return;
        _shown = state;
        if (ball is not null) ball.color = owned ? Color.white : cLOCKED_TINT;
        if (glow is not null) glow.color = glowColor.WithAlpha(owned ? 0.3f : 0.08f);
        if (lockBadge is not null) lockBadge.enabled = !owned;
        if (pricePill is not null) pricePill.SetActive(!owned);
        if (tierMark is not null) tierMark.SetActive(owned);
        if (priceLabel?.text is { } t) t.color = affordable ? clUiStyle.Gold : clUiStyle.TextDim;
        if (selectedMark is not null) selectedMark.SetActive(selected);
        if (border is not null) border.color = selected ? borderSelected : borderNormal;
    }

    /// <summary>The ball swells and settles back: the item was just bought or chosen.</summary>
    public void Pop() => _pop = 0f;

    public bool IsPopping => _pop >= 0f;

    protected override void Update()
    {
        if (_pop < 0f || ball is null) return;
        _pop += clInterpolator.GetInterfaceTimeStep();
        float t = _pop / cPOP_TIME;
        float s = 1f;
        if (t >= 1f) _pop = -1f;
        else s = 1f + 0.22f * MathF.Sin(t * MathF.PI) * (1f - t * 0.4f);
        ball.transform.localScale = new Vector3(s, s, 1f);
    }
}
