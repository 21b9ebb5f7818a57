/*
 * Fills an item cell through Init, which writes the quantity first and the picture second,
 * skipping either when unset.
 */
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>An item cell: a picture picked by code name and a quantity.</summary>
public sealed class UIItem : NBMonobehavior
{
    public UISprite? ItemIcon;
    public UILabel? QuantityLb;
    public Button? Interaction;
    string CodeName = "";
    public int ItemIndex;
    public bool PixelPerfect;

    public void Init(string codeName, long quantity)
    {
        CodeName = codeName;
        if (QuantityLb is not null) QuantityLb.text = Utils.ToFormatString(quantity);
        if (ItemIcon is null) return;
        ItemIcon.SetSprite(codeName);
        // Comes after SetSprite so that it works on the new picture.
        if (PixelPerfect) ItemIcon.MakePixelPerfect();
    }
}
