using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>A cell of an icon and a quantity; the code name is also the icon's name in the atlas.</summary>
public sealed class UIItem : Component
{
    public UISprite? ItemIcon;
    public UILabel? QuantityLb;
    public Button? Interaction;
    public string CodeName = string.Empty;
    public int ItemIndex;
    public bool PixelPerfect;

    public void Init(string codeName, long quantity)
    {
        CodeName = codeName;
        if (QuantityLb is not null)
        {
            QuantityLb.Text = GUIManager.Format(quantity);
        }

        if (ItemIcon is not null)
        {
            ItemIcon.SetSprite(codeName);
            if (PixelPerfect)
            {
                ItemIcon.MakePixelPerfect();
            }
        }
    }
}
