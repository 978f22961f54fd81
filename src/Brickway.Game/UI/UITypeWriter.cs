/*
 * Reveals Content in a label through a repeating call that appends one word per tick. Init only
 * stores the text and time; StartEffect splits the text and schedules the ticks. FinishEffect
 * shows the full text and cancels the repeat, and it may also be called early to skip the typing.
 */
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.UI;

/// <summary>Types a text into a label word by word, then shows it whole.</summary>
public sealed class UITypeWriter : Component
{
    public const string AddCall = "AddCharacter";

    public bool AutoStart;
    public string Content = string.Empty;
    public float Duration;
    public bool IsFinished = true;
    public UILabel? Label;
    public string[] Words = Array.Empty<string>();

    private int wordIndex;
    private string curStr = string.Empty;
    private Action? addCharacter;

    public void Init(string content, float duration)
    {
        Content = content;
        Duration = duration;
    }

    /// <summary>Starts typing: a word at once, then one every Duration / (words × 1.5) seconds.</summary>
    public void StartEffect()
    {
        if (Duration <= 0f)
        {
            FinishEffect();
            return;
        }

        Words = Content.Split(' ');
        IsFinished = false;
        wordIndex = 0;
        curStr = string.Empty;
        addCharacter ??= AddCharacter;
        CancelInvoke(AddCall);
        // Split yields at least one element, so the divisor is never zero. Three words over 3 s
        // tick every 0.67 s.
        InvokeRepeating(AddCall, addCharacter, 0f, Duration / (Words.Length * 1.5f));
    }

    public void AddCharacter()
    {
        // The last word is not appended but arrives with the full Content, which also removes the
        // leading space curStr carries. A single word therefore finishes on the first tick.
        if (wordIndex >= Words.Length - 1)
        {
            FinishEffect();
            return;
        }

        curStr = curStr + " " + Words[wordIndex];
        wordIndex++;
        if (Label is not null)
        {
            Label.Text = curStr;
        }
    }

    public void FinishEffect()
    {
        IsFinished = true;
        if (Label is not null)
        {
            Label.Text = Content;
        }

        wordIndex = 0;
        curStr = string.Empty;
        CancelInvoke(AddCall);
    }

    protected override void Start()
    {
        if (AutoStart)
        {
            StartEffect();
        }
    }
}
