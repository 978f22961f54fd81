namespace Brickway.Game.UI;

/// <summary>The list of panel templates the panel manager copies from; a later template of the same id wins.</summary>
public sealed class PanelInstance
{
    public List<PanelTemplate> Instances { get; } = new();
}
