/*
 * Holds one component per type T: creation registers it, and reading Instance without a live one
 * searches for it, then builds a node.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Statics;

/// <summary>A lighter singleton: no lock, no quit guard, and nothing survives scene loads.</summary>
public abstract class SingletonDestroy<T> : Component
    where T : Component, new()
{
    private static T? _instance;

    static SingletonDestroy() => StaticReset.Register(() => _instance = null);

    public static T Instance
    {
        get
        {
            if (!Alive(_instance))
            {
                _instance = GameRuntime.Current.FindObjectOfType<T>() ?? GameRuntime.Current.CreateNode(typeof(T).Name).AddComponent<T>();
            }

            return _instance!;
        }

        set => _instance = value;
    }

    /// <summary>
    /// A later copy replaces the registered one; an override that skips this leaves Instance to its
    /// search.
    /// </summary>
    protected override void OnCreate() => _instance = this as T;
}
