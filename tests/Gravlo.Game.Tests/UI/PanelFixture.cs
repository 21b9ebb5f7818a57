using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

/// <summary>A panel whose identifier, transitions and refusal to close are set by the test.</summary>
public sealed class TestPanel : UIPanel
{
    public UI_PANEL Id;
    public bool Refuse;
    public int Closes;
    public int Clicks;
    public Button? Action;

    public override UI_PANEL GetID() => Id;

    public override void Close()
    {
        Closes++;
        if (!Refuse) base.Close();
    }
}

/// <summary>A headless game with the panel manager, test panels in its catalogue, and pointer and key helpers.</summary>
public sealed class PanelFixture : IDisposable
{
    public readonly GameHost Game;

    public PanelFixture(GameHost? game = null)
    {
        Game = game ?? new GameHost();
        if (game is null) Game.RegisterScenes();
        Gui = GUIManager.Instance!;
        Step();
    }

    public GUIManager Gui { get; }

    public HeadlessHost Host => Game.Host;

    /// <summary>Adds a template for a test panel in the popup shell (a box, a ribbon, a close button and an action button).</summary>
    public void Add(UI_PANEL id, UIPanel.ANIM_IN animIn = UIPanel.ANIM_IN.NONE, UIPanel.ANIM_OUT animOut = UIPanel.ANIM_OUT.NONE,
        float inTime = 0.5f, float outTime = 0.5f, bool refuse = false)
    {
        Gui.Templates!.Instances.Add(PanelCatalogue.Make(id, go =>
        {
            var p = go.AddComponent<TestPanel>();
            PanelKit.PopupShell(go, p, id.ToString(), new Vector2(800, 800), UiPalette.Purple);
            p.Id = id;
            p.Refuse = refuse;
            p.animIn = animIn;
            p.animOut = animOut;
            p.animInTime = inTime;
            p.animOutTime = outTime;
            p.unscaleTime = false;
            p.Action = PanelKit.Button(p.Popup!.Transform, "GO", UiPalette.Green, new Vector2(300, 140));
            p.Bind(p.Action, () => p.Clicks++);
        }));
    }

    public TestPanel Show(UI_PANEL id, float dismissTimer = 0f)
    {
        var p = (TestPanel)Gui.NewPanel(id)!;
        p.OnAppear(dismissTimer);
        return p;
    }

    public void Step(float dt = 1f / 60f) => Host.Step(dt);

    public void Run(float seconds, float dt = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt) Host.Step(dt);
    }

    /// <summary>A press and release at a window point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Host.Input.SetPointer(at, true);
        Step();
        Host.Input.SetPointer(at, false);
        Step();
    }

    public static Vector2 CentreOf(UiBehaviour ui) => ui.RectTransform.ScreenRect.Center;

    public void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Step();
        Host.Input.SetKey(key, false);
        Step();
    }

    public void Dispose() => Game.Dispose();
}
