using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// An on-screen prompt that follows the device the player used last: with the mouse its plain words ("TAP TO PLAY"),
/// with the keyboard a key cap ("ENTER") above its key words, with a gamepad the pad's round button ("A").
/// </summary>
public sealed class InputPrompt : NBMonobehavior
{
    /// <summary>A prompt's key on the keyboard and its button on the pad, with the pad button's colour.</summary>
    public readonly record struct Keys(string Key, string Pad, Color PadColour);

    public static readonly Keys Confirm = new("ENTER", "A", UiPalette.Green);
    public static readonly Keys Back = new("ESC", "B", UiPalette.Red);
    public static readonly Keys Pause = new("ESC", "START", Color.FromHex("#5B6B8C"));

    public Label? label;
    string pointerText = "";
    string keyText = "";
    public Keys keys;
    public GameObject? keyCap, padButton;
    public Label? keyCapText, padButtonText;

    /// <summary>The words with a gamepad, when they differ from the key words.</summary>
    string? padText;

    /// <summary>What shows only to a mouse player (a pointing hand).</summary>
    GameObject? pointerOnly;

    InputDevice? _shown;

    /// <summary>Words alone that follow the device (no cap): a hint that says how to move, say.</summary>
    public static InputPrompt Words(Label label, string pointerText, string keyText, string padText, GameObject? pointerOnly = null)
    {
        var p = label.GameObject.AddComponent<InputPrompt>();
        p.label = label;
        (p.pointerText, p.keyText, p.padText, p.pointerOnly) = (pointerText, keyText, padText, pointerOnly);
        p.Refresh(InputDevice.Pointer);
        return p;
    }

    /// <summary>Adds a prompt to a label: its cap or button sits just above it.</summary>
    public static InputPrompt Attach(Label label, string pointerText, string keyText, Keys keys, float capSize = 84)
    {
        var p = label.GameObject.AddComponent<InputPrompt>();
        p.label = label;
        p.pointerText = pointerText;
        p.keyText = keyText;
        p.keys = keys;
        var t = label.Transform;
        var capWidth = Math.Max(capSize * 1.6f, keys.Key.Length * capSize * 0.5f + capSize * 0.7f);
        var cap = UiFactory.CreatePanel("Key Cap", t, new PanelStyle { Fill = Color.White, Border = UiPalette.Ink, BorderWidth = 6, Radius = 18, Lip = 8, ShadowOffset = 6, Gradient = -0.08f }, new Vector2(capWidth, capSize));
        cap.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -capSize * 0.55f), new Vector2(capWidth, capSize));
        cap.RaycastTarget = false;
        p.keyCapText = CapText(cap.Transform, keys.Key, capSize * 0.56f, UiPalette.Ink);
        p.keyCap = cap.GameObject;
        var padWidth = keys.Pad.Length > 1 ? keys.Pad.Length * capSize * 0.45f + capSize * 0.6f : capSize;
        var pad = keys.Pad.Length > 1
            ? UiFactory.CreateImage("Pad Button", t, SpriteFactory.Pill(capSize, UiPalette.Button(keys.PadColour) with { Lip = 6, ShadowOffset = 5, BorderWidth = 5 }), Color.White, new Vector2(padWidth, capSize))
            : UiFactory.CreateImage("Pad Button", t, SpriteFactory.Circle((int)capSize, keys.PadColour, UiPalette.Ink, 6), Color.White, new Vector2(capSize));
        pad.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -capSize * 0.55f), new Vector2(padWidth, capSize));
        pad.RaycastTarget = false;
        p.padButtonText = CapText(pad.Transform, keys.Pad, capSize * 0.52f, Color.White);
        p.padButton = pad.GameObject;
        p.Refresh(InputDevice.Pointer);
        return p;
    }

    static Label CapText(Transform parent, string text, float size, Color colour)
    {
        var l = UiFactory.CreateLabel("Text", parent, text, size, null, colour);
        l.RectTransform.Stretch();
        l.RectTransform.AnchoredPosition = new Vector2(0, -size * 0.08f);
        l.Wrap = false;
        l.BestFit = true;
        l.MinFontSize = 16;
        l.RaycastTarget = false;
        // Dark letters on a white cap read best without the usual outline.
        if (colour == UiPalette.Ink) l.OutlineWidth = 0;
        return l;
    }

    protected override void Update()
    {
        if (Engine.Engine.Current is { } e) Refresh(e.Input.LastDevice);
    }

    /// <summary>Shows the prompt for a device (called each frame; a pause menu over a frozen game calls it itself).</summary>
    public void Refresh(InputDevice device)
    {
        if (_shown == device) return;
        _shown = device;
        keyCap?.SetActive(device == InputDevice.Keyboard);
        padButton?.SetActive(device == InputDevice.Gamepad);
        pointerOnly?.SetActive(device == InputDevice.Pointer);
        if (label is not null) label.Text = device switch
        {
            InputDevice.Pointer => pointerText,
            InputDevice.Gamepad => padText ?? keyText,
            _ => keyText,
        };
    }
}
