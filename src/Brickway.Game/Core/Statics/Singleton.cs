using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Statics;

/// <summary>
/// Base of the long-lived managers: the one instance of T is found in the open scenes or created on first use and
/// kept across scene loads. After the application-quit notice no instance is handed out or created any more.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => StaticReset.Register(ResetStatics);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                GameRuntime.Current.Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            // The common case, every frame from many places: the instance is there and alive; no lock for that.
            T? current = _instance;
            if (Alive(current))
            {
                return current;
            }

            lock (_lock)
            {
                if (!Alive(_instance))
                {
                    Runtime runtime = GameRuntime.Current;
                    List<T> found = runtime.FindObjectsOfType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (_instance is not null)
                    {
                        runtime.KeepAcrossLoads(_instance.Node);
                    }

                    if (found.Count > 1)
                    {
                        runtime.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return _instance;
                    }

                    if (_instance is null && !applicationIsQuitting)
                    {
                        SceneNode node = runtime.CreateNode("(singleton) " + typeof(T).FullName);
                        _instance = node.AddComponent<T>();
                        runtime.KeepAcrossLoads(node);
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>The instance if one is alive; never makes one and never warns (for handlers that run at teardown).</summary>
    public static T? IfAlive => Alive(_instance) ? _instance : null;

    /// <summary>Registration: a later copy of the same type replaces the registered one.</summary>
    protected override void OnCreate()
    {
        _instance = this as T;
        if (_instance is not null)
        {
            Runtime.KeepAcrossLoads(Node);
        }
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    private static void ResetStatics()
    {
        _instance = null;
        _lock = new object();
        applicationIsQuitting = false;
    }
}
