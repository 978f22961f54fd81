using Brickway.Engine.Navigation;

namespace Brickway.Engine.Hosting;

public sealed partial class Runtime
{
    private NavigationSystem? navigation;

    /// <summary>The navigation surface, path queries and agents of this runtime.</summary>
    public NavigationSystem Navigation => navigation ??= new NavigationSystem(this);

    private void StepNavigation(float deltaTime) => navigation?.Update(deltaTime);
}
