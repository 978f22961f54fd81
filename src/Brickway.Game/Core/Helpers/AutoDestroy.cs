using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Helpers;

/// <summary>
/// Disposes of an effect object a while after it was enabled: hides it, returns it to the pool or destroys it.
/// Disabling it early disposes of it too. One enabling leads to one disposal at most, so a pooled effect is never
/// returned twice for one use.
/// </summary>
public sealed class AutoDestroy : Component
{
    public float timeOut = 0.5f;
    public TYPE_DESTROY typeDestroy;

    private float timeStart;
    private bool disposed;

    protected override void OnEnable()
    {
        timeStart = Time.Time;
        disposed = false;
    }

    protected override void Update()
    {
        if (Time.Time - timeStart > timeOut)
        {
            Dispose();
        }
    }

    protected override void OnDisable() => Dispose();

    protected override void OnDestroy() => Dispose();

    private void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        switch (typeDestroy)
        {
            case TYPE_DESTROY.DISABLE:
                Node.SetActive(false);
                break;
            case TYPE_DESTROY.DESPAWN:
                Runtime.Pool.Despawn(Node);
                break;
            case TYPE_DESTROY.DESTROY:
                Runtime.Destroy(Node);
                break;
        }
    }
}
