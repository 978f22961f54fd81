/*
 * Registers the scenes so that the build index the engine gives each one equals its SCENE_INDEX
 * value. Register adds splash, gameplay and then the environments, and Add throws on the first
 * index that differs, so a wrong order stops start-up instead of loading the wrong scene.
 */
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneLoading;
using Brickway.Game.Content.Levels;
using Brickway.Game.Core.Startup;

namespace Brickway.Game.Content;

/// <summary>The build list, in the order of <see cref="SCENE_INDEX"/>.</summary>
public static class SceneList
{
    /// <summary>The environments, one scene each, played in turn three levels at a time.</summary>
    public const int EnvironmentCount = 5;

    public static void Register(Runtime runtime)
    {
        Add(runtime, SCENE_INDEX.Splash, new SceneDefinition(SplashScene.Name, SplashScene.Build));
        Add(runtime, SCENE_INDEX.Gameplay, new SceneDefinition(GameplayScene.Name, GameplayScene.Build));
        for (int environment = 1; environment <= EnvironmentCount; environment++)
        {
            // A for loop shares one variable among its lambdas, so without this copy a scene built
            // after the loop would ask for environment 6.
            int built = environment;
            Add(runtime, SCENE_INDEX.Level1 + (environment - 1), new SceneDefinition("Level" + environment, scene => EnvironmentBuilder.Build(scene, LevelCatalog.Environment(built))));
        }
    }

    private static void Add(Runtime runtime, SCENE_INDEX index, SceneDefinition definition)
    {
        int registered = runtime.Scenes.Register(definition);
        if (registered != (int)index)
        {
            throw new InvalidOperationException($"Scene '{definition.Name}' landed at build index {registered}, expected {(int)index}.");
        }
    }
}
