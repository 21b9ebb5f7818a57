namespace Gravlo.Game;

// The shop's item cell owns the kind of item it holds; the reward panel of the online gift needs the kind before the
// shop itself, so the kind lives here and the cell's component half joins this class with the shop.
public partial class ShopButton
{
    /// <summary>Which list an item belongs to.</summary>
    public enum BUTTON_TYPE
    {
        SKIN = 0,
        BACKPACK = 1,
    }
}
