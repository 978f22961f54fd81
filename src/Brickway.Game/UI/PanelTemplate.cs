using Brickway.Engine.SceneGraph;

namespace Brickway.Game.UI;

/// <summary>A recipe for one panel: building it under a layer gives the panel's root node with its <see cref="UIPanel"/>.</summary>
public sealed class PanelTemplate
{
    private readonly Func<SceneNode, UIPanel> build;

    public PanelTemplate(UI_PANEL id, Func<SceneNode, UIPanel> build)
    {
        Id = id;
        this.build = build;
    }

    public UI_PANEL Id { get; }

    /// <summary>The id of the panel this template makes.</summary>
    public UI_PANEL GetID() => Id;

    /// <summary>Builds a copy of the panel under <paramref name="layer"/>.</summary>
    public UIPanel Instantiate(SceneNode layer) => build(layer);
}
