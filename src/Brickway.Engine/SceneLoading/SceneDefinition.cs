using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.SceneLoading;

/// <summary>An entry of the build list: a scene's name and the recipe that builds its nodes.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Builds the scene's nodes. It runs while activation is held back, so no handler runs until the scene activates.</summary>
    public Action<Scene> Build { get; }
}
