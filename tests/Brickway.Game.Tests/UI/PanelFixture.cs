/*
 * Supplies a panel whose id is chosen by the test and whose counters show how often the panel code
 * reached its hooks. The template's callback builds the node under the given layer and wires root,
 * alpha group and animations before it returns the panel.
 */
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

/// <summary>A panel of any id, counting what happens to it.</summary>
public sealed class TestPanel : UIPanel
{
    public UI_PANEL Id;
    public int Closes;
    public int ExitsCompleted;
    public int Registrations;

    public override UI_PANEL GetID() => Id;

    public override void Close()
    {
        Closes++;
        base.Close();
    }

    public override void OnAnimOutComplete()
    {
        ExitsCompleted++;
        base.OnAnimOutComplete();
    }

    /// <summary>
    /// Unlike the other two counting overrides, this one does not call the base.
    /// </summary>
    public override void RegisterEvent() => Registrations++;

    /// <summary>A template that builds a full-window panel of <paramref name="id"/> with a fading root.</summary>
    public static PanelTemplate Template(UI_PANEL id, ANIM_IN animIn = ANIM_IN.NONE, ANIM_OUT animOut = ANIM_OUT.NONE) =>
        new(id, layer =>
        {
            SceneNode node = layer.CreateChild(id.ToString());
            RectTransform root = node.AddComponent<RectTransform>().Stretch();
            TestPanel panel = node.AddComponent<TestPanel>();
            // Until this assignment GetID returns the enum's default value.
            panel.Id = id;
            panel.Root = root;
            panel.RootGraphic = node.AddComponent<CanvasGroup>();
            panel.animIn = animIn;
            panel.animOut = animOut;
            return panel;
        });
}
