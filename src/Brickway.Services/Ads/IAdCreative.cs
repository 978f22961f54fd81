using Brickway.Engine.SceneGraph;

namespace Brickway.Services.Ads;

/// <summary>
/// What a shown ad shows: the game hands the network its own house ad. <see cref="Build"/> fills an area (a node
/// with a rectangle that stretches over the ad's space) with elements that animate by unscaled time, since the game
/// stands still while a full-screen ad is up.
/// </summary>
public interface IAdCreative
{
    void Build(SceneNode area, AdFormat format);
}
