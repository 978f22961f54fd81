using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Statics;

/// <summary>
/// Base of the long-lived managers: the one instance of T is found in the open scenes or created on first use and
/// kept across scene loads. After the application-quit notice no instance is handed out or created any more. Each
/// runtime has its own instance; a new runtime starts with none.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    public static T? Instance
    {
        get
        {
            // The common case, every frame from many places: the instance is there and alive.
            Registration? registration = Runtime.Current?.State<Registration>();
            T? current = registration?.Instance;
            if (Alive(current) && !registration!.ApplicationIsQuitting)
            {
                return current;
            }

            Runtime runtime = GameRuntime.Current;
            registration = runtime.State<Registration>();
            if (registration.ApplicationIsQuitting)
            {
                runtime.Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            List<T> found = runtime.FindObjectsOfType<T>();
            registration.Instance = found.Count > 0 ? found[0] : null;
            if (registration.Instance is not null)
            {
                runtime.KeepAcrossLoads(registration.Instance.Node);
            }

            if (found.Count > 1)
            {
                runtime.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                return registration.Instance;
            }

            if (registration.Instance is null)
            {
                SceneNode node = runtime.CreateNode("(singleton) " + typeof(T).FullName);
                registration.Instance = node.AddComponent<T>();
                runtime.KeepAcrossLoads(node);
            }

            return registration.Instance;
        }
    }

    /// <summary>The instance if one is alive; never makes one and never warns (for handlers that run at teardown).</summary>
    public static T? IfAlive => Runtime.Current?.State<Registration>().Instance is { } instance && Alive(instance) ? instance : null;

    /// <summary>Registration: a later copy of the same type replaces the registered one.</summary>
    protected override void OnCreate()
    {
        if (this is T self)
        {
            Runtime.State<Registration>().Instance = self;
            Runtime.KeepAcrossLoads(Node);
        }
    }

    protected override void OnApplicationQuit() => Runtime.State<Registration>().ApplicationIsQuitting = true;

    /// <summary>What a runtime keeps for T: its instance, and whether the application-quit notice has come.</summary>
    private sealed class Registration
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }
}
