/*
 * Grows the label's text by one word per AddCharacter call, the first made directly by StartEffect
 * and the rest by a repeating invoke, until FinishEffect shows Content whole and cancels the
 * repeat.
 */
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Reveals a text word by word over a duration, then shows it whole.</summary>
public sealed class UITypeWriter : ScriptBehaviour
{
    public bool AutoStart;
    public string Content = "";
    public float Duration;
    public bool IsFinished = true;
    public UILabel? Label;
    string[] Words = [];
    int wordIndex;
    string curStr = "";

    protected override void Awake() => RegisterCall(nameof(AddCharacter), AddCharacter);

    protected override void Start()
    {
        if (AutoStart) StartEffect();
    }

    public void Init(string content, float duration)
    {
        Content = content ?? "";
        Duration = duration;
    }

    public void StartEffect()
    {
        if (!(Duration > 0))
        {
            FinishEffect();
            return;
        }
        Words = Content.Split(' ');
        IsFinished = false;
        wordIndex = 0;
        curStr = "";
        AddCharacter();
        // A text without spaces is already finished by that first call; a repeat started now would
        // come after its cancel.
        if (IsFinished) return;
        // Four words with a Duration of 3 give 0.5 s a step: words two and three at 0.5 s and 1 s,
        // the whole text at 1.5 s.
        var every = Duration / (1.5f * Words.Length);
        InvokeRepeating(nameof(AddCharacter), every, every);
    }

    public void AddCharacter()
    {
        // The last word is not appended singly; it arrives with the full Content.
        if (wordIndex >= Words.Length - 1)
        {
            FinishEffect();
            return;
        }
        curStr = curStr + " " + Words[wordIndex];
        wordIndex++;
        if (Label is not null) Label.text = curStr;
    }

    public void FinishEffect()
    {
        IsFinished = true;
        if (Label is not null) Label.text = Content;
        wordIndex = 0;
        curStr = "";
        CancelInvoke(nameof(AddCharacter));
    }
}
