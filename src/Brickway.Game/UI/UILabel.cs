/*
 * Stores one text and one colour and pushes each write to whichever elements are present, so reads
 * return the stored copy, not what an element holds.
 */
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>One text for a plain label, a rich-text label, or both: writing the text or colour writes every one present.</summary>
public sealed class UILabel : Component
{
    public UIText? plainText;
    public UIText? richText;
    /// <summary>
    /// Not filled from the elements at start, so Text reads empty until its first write; writing
    /// this field directly updates no element.
    /// </summary>
    public string myValue = string.Empty;
    public Color myColor = Color.White;

    public string Text
    {
        get => myValue;
        set
        {
            myValue = value ?? string.Empty;
            if (plainText is not null)
            {
                plainText.Text = myValue;
            }

            if (richText is not null)
            {
                richText.Text = myValue;
            }
        }
    }

    public Color Color
    {
        get => myColor;
        set
        {
            myColor = value;
            if (plainText is not null)
            {
                plainText.Color = value;
            }

            if (richText is not null)
            {
                richText.Color = value;
            }
        }
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    protected override void Start()
    {
        // With both elements present the rich one is read last and wins; the plain one keeps its
        // own colour until Color is set.
        if (plainText is not null)
        {
            myColor = plainText.Color;
        }

        if (richText is not null)
        {
            myColor = richText.Color;
        }
    }

    private void SetShown(bool on)
    {
        // Switches the elements, not the node, so this component's own active state is unchanged.
        if (plainText is not null)
        {
            plainText.Enabled = on;
        }

        if (richText is not null)
        {
            richText.Enabled = on;
        }
    }
}
