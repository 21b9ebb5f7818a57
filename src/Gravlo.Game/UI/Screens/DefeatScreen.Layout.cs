using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class DefeatScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<DefeatScreen>();
        // The sting is the screen's opening sound, in place of the usual whoosh, not a second sound over it.
        panel.typeOpenSound = TYPE_SOUND.LOSE;
        ScreenKit.Dim(go.Transform, new Color(0.22f, 0.03f, 0.1f, 0.55f)).Transform.SetAsFirstSibling();
        var frame = ScreenKit.Frame(go, panel).Transform;
        // In the window's corner, where the lobby and the play screen keep it, so it never jumps in a wide window.
        var coins = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48));
        panel.myGoldLb = coins.Text;

        ScreenKit.Ribbon(frame, "YOU FELL!", UiPalette.Red, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(760, 180), 110);
        var level = UiFactory.CreateLabel("Level", frame, "Level 1", 70, new Vector2(700, 100));
        level.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(700, 100));
        panel.levelLb = level;
        var skull = Icons.Create("Skull", frame, Icons.Skull, 330);
        skull.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(330));
        panel.skull = skull.RectTransform;

        panel.skipLevelButton = ScreenKit.BigButton(panel, frame, "REVIVE", UiPalette.Green, new Vector2(0.5f, 0f), new Vector2(0, 1000), new Vector2(620, 180), panel.SkipLevel, Icons.Video, 80);
        panel.reviveText = ScreenKit.LabelOf(panel.skipLevelButton);
        panel.retryButton = ScreenKit.BigButton(panel, frame, "RETRY", UiPalette.Orange, new Vector2(0.5f, 0f), new Vector2(0, 1230), new Vector2(440, 140), panel.Retry, Icons.Arrow, 64);
        panel.retryButton.GameObject.SetActive(false);
    });
}
