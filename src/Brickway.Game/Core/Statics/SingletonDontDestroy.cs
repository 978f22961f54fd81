/*
 * Holds one component per type T, filled only when Instance is read or assigned: a read without a
 * live one searches first, then creates a node.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Statics;

/// <summary>A lighter singleton whose instance, when it has to be created, is kept across scene loads.</summary>
public abstract class SingletonDontDestroy<T> : Component
    where T : Component, new()
{
    private static T? _instance;

    static SingletonDontDestroy() => StaticReset.Register(() => _instance = null);

    public static T Instance
    {
        get
        {
            if (!Alive(_instance))
            {
                _instance = GameRuntime.Current.FindObjectOfType<T>();
                if (_instance is null)
                {
                    SceneNode node = GameRuntime.Current.CreateNode(typeof(T).Name);
                    _instance = node.AddComponent<T>();
                    // Reached only for a node made here; an instance the search found gets no such
                    // call, so if a scene load destroys it, the next read searches again.
                    GameRuntime.Current.KeepAcrossLoads(node);
                }
            }

            return _instance!;
        }

        set => _instance = value;
    }
}
