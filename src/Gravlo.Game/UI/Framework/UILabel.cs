/*
 * Keeps one text and one colour and pushes each change to whichever of the two labels is set. On
 * attaches the wrapper to an existing label and copies its state; otherwise Awake looks for a
 * label on the same object and Start reads its colour. Reads come from the stored copies, so a
 * later change made directly on a label is not seen here.
 */
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>A text wrapper that drives a plain label, a rich (colour-tagged) label, or both.</summary>
public sealed class UILabel : ScriptBehaviour
{
    public Label? plainText { get; private set; }
    public Label? richText { get; private set; }
    string myValue = "";
    Color myColor = Color.White;

    protected override void Awake()
    {
        if (plainText is null && richText is null) plainText = GameObject.GetComponent<Label>();
    }

    protected override void Start()
    {
        if (plainText is not null) myColor = plainText.Color;
        // Read second, so the rich label's colour wins when both are set.
        if (richText is not null) myColor = richText.Color;
    }

    public string text
    {
        get => myValue;
        set
        {
            myValue = value ?? "";
            if (plainText is not null) plainText.Text = myValue;
            if (richText is not null) richText.Text = myValue;
        }
    }

    public Color color
    {
        get => myColor;
        set
        {
            myColor = value;
            if (plainText is not null) plainText.Color = value;
            if (richText is not null) richText.Color = value;
        }
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    void SetShown(bool on)
    {
        if (plainText is not null) plainText.Enabled = on;
        if (richText is not null) richText.Enabled = on;
    }

    /// <summary>Wraps a label made by the interface factory.</summary>
    public static UILabel On(Label label)
    {
        var l = label.GameObject.GetComponent<UILabel>() ?? label.GameObject.AddComponent<UILabel>();
        if (label.RichText) l.richText = label;
        else l.plainText = label;
        // The fields are set directly because the label already holds these values.
        l.myValue = label.Text;
        l.myColor = label.Color;
        return l;
    }
}
