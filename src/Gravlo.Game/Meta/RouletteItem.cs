/*
 * Switches one wheel cell between a coin look and a skin look: each init call sets the type, the
 * value and the active state of both objects, so a cell can be filled again with either kind.
 */
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>One cell of the wheel: a coin prize with its amount, or the skin prize.</summary>
public sealed class RouletteItem : ScriptBehaviour
{
    public GameObject? coin;
    public GameObject? skin;
    public Image? skinImage;
    public Label? valueText;

    public ITEM_TYPE type;
    public int value;
    /// <summary>
    /// Only meaningful while the type is SKIN; InitCoin leaves the last skin here.
    /// </summary>
    public SKIN skinEnum;

    public void InitCoin(int val)
    {
        type = ITEM_TYPE.COIN;
        value = val;
        coin?.SetActive(true);
        skin?.SetActive(false);
        if (valueText is not null) valueText.Text = Utils.ToFormatString(val);
    }

    public void InitSkin(SKIN skinEnum)
    {
        type = ITEM_TYPE.SKIN;
        this.skinEnum = skinEnum;
        value = 0;
        coin?.SetActive(false);
        skin?.SetActive(true);
        if (valueText is not null) valueText.Text = "SKIN";
        if (skinImage is not null && ConfigManager.HasInstance)
        {
            Sprite? picture;
            // A lookup that throws InvalidOperationException counts as having no picture, so the
            // cell falls back to the crown.
            try { picture = ConfigManager.Instance?.GetSkinIcon(skinEnum); }
            catch (InvalidOperationException) { picture = null; }
            skinImage.Sprite = picture ?? Icons.Atlas.Get(Icons.Crown);
        }
    }
}
