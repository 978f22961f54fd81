using Brickway.Game.Core.Helpers;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

public sealed class PanelTableTests
{
    /// <summary>A panel id whose name calls for no layer, or which the game has no template for, fails only when shown; here it fails by name.</summary>
    [Fact]
    public void Every_panel_id_maps_to_a_layer_and_to_a_template_of_the_game()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        GUIManager gui = game.Runtime.FindObjectOfType<GUIManager>()!;
        var missing = new List<string>();
        foreach (UI_PANEL id in Enum.GetValues<UI_PANEL>().Where(i => i != UI_PANEL.NONE))
        {
            PANEL_TYPE type = GameHelper.GetPanelType(id.ToString());
            if (gui.GetRootByType(type) is null)
            {
                missing.Add($"{id}: its name makes it {type}, which has no layer");
            }

            if (gui.GetPanelTemplate(id) is null)
            {
                missing.Add($"{id}: no template");
            }
        }

        Assert.Empty(missing);
    }
}
